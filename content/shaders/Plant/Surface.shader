// Stems, fruits and roots: _MainTex × _Color × vertex colour, lit by the scene light wrapped softly round the
// form, with a sheen (_Specular, _Shininess) and a faint rim that keeps the silhouette readable on the backdrop.
// _Blend 1 blends by alpha (give such materials queue 3000); _Cull as in Lit. _UvSet and _Cutout as in Plant/Leaf.
@queue 2000
@property _Color color 1 1 1 1
@property _MainTex texture white
@property _OverlayTex texture clear
@property _UvSet float 0
@property _Cutout float 0
@property _Specular float 0.15
@property _Shininess float 24
@property _Wrap float 0.35
@property _Rim float 0.18
@property _Blend float 0
@property _Cull float 2
@property _ZWrite float 1

@pass Forward
@cull [_Cull]
@zwrite [_ZWrite]
@blend [_Blend]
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
uniform vec4 _MainTex_ST;
uniform sampler2D _OverlayTex;
uniform float _UvSet;
uniform float _Cutout;
uniform float _Specular;
uniform float _Shininess;
uniform float _Wrap;
uniform float _Rim;

void main()
{
    vec2 st = _UvSet > 0.5 ? uv2 : uv * _MainTex_ST.xy + _MainTex_ST.zw;
    vec4 base = texture(_MainTex, st) * _Color * tint;
    if (_Cutout > 0.5 && base.a < 0.5) discard;
    vec4 over = texture(_OverlayTex, uv);
    base.rgb = base.rgb * (1.0 - over.a) + over.rgb;

    vec3 n = normalize(normal);
    if (!IS_FRONT_FACE) n = -n;
    float facing = dot(n, _LightDir);
    float diffuse = max((facing + _Wrap) / (1.0 + _Wrap), 0.0);
    vec3 toEye = normalize(_CameraPos - worldPos);
    vec3 halfway = normalize(_LightDir + toEye);
    float highlight = facing > 0.0 ? _Specular * pow(max(dot(n, halfway), 0.0), _Shininess) : 0.0;
    float rim = _Rim * pow(1.0 - max(dot(n, toEye), 0.0), 3.0);
    vec3 lit = base.rgb * (_Ambient + _LightColor * diffuse) + _LightColor * highlight + vec3(rim);
    fragColor = vec4(lit, base.a);
}
