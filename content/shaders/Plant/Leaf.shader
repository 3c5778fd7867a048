// A leaf blade seen from both sides: the upper face shows _MainTex, the lower face _BackTex, each lit from the
// side seen. Light coming through from the other side makes the blade glow (_Translucency), as thin leaves do
// against the sun. Colour: texture × _Color × vertex colour (the vertex colour carries the shading of folds).
// _UvSet 1 samples the textures at the second texture-coordinate set (a composed atlas); _Cutout 1 drops texels
// whose alpha is under one half (holes).
@queue 2000
@property _Color color 1 1 1 1
@property _MainTex texture white
@property _BackTex texture white
@property _OverlayTex texture clear
@property _UvSet float 0
@property _Cutout float 0
@property _Specular float 0.12
@property _Shininess float 18
@property _Translucency float 0.45
@property _Wrap float 0.25
@property _Cull float 0

@pass Forward
@cull [_Cull]
@vertex
out vec2 uv;
out vec2 uv2;
out vec3 normal;
out vec3 worldPos;
out vec4 tint;

void main()
{
    worldPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
    normal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
    uv = vertexTexCoord;
    uv2 = vertexTexCoord2;
    tint = vertexColor;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
@fragment
in vec2 uv;
in vec2 uv2;
in vec3 normal;
in vec3 worldPos;
in vec4 tint;
out vec4 fragColor;

uniform vec4 _Color;
uniform sampler2D _MainTex;
uniform sampler2D _BackTex;
uniform sampler2D _OverlayTex;
uniform float _UvSet;
uniform float _Cutout;
uniform float _Specular;
uniform float _Shininess;
uniform float _Translucency;
uniform float _Wrap;

void main()
{
    float front = IS_FRONT_FACE ? 1.0 : 0.0;
    vec2 st = _UvSet > 0.5 ? uv2 : uv;
    vec4 base = mix(texture(_BackTex, st), texture(_MainTex, st), front) * _Color * tint;
    // Holes eaten or bored through the blade (a composed texture's alpha).
    if (_Cutout > 0.5 && base.a < 0.5) discard;
    vec4 over = texture(_OverlayTex, uv);
    base.rgb = base.rgb * (1.0 - over.a) + over.rgb;

    vec3 n = normalize(normal) * (front * 2.0 - 1.0);
    float facing = dot(n, _LightDir);
    float diffuse = max((facing + _Wrap) / (1.0 + _Wrap), 0.0);
    // Light from behind the blade shows through it, warmer and yellower.
    float through = max(-facing, 0.0) * _Translucency;
    vec3 toEye = normalize(_CameraPos - worldPos);
    vec3 halfway = normalize(_LightDir + toEye);
    float highlight = facing > 0.0 ? _Specular * pow(max(dot(n, halfway), 0.0), _Shininess) : 0.0;
    vec3 lit = base.rgb * (_Ambient + _LightColor * diffuse + _LightColor * through * vec3(1.05, 1.1, 0.6));
    fragColor = vec4(lit + _LightColor * highlight, 1.0);
}
