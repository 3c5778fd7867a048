// UI images shown without colour (a locked or unavailable item): the texture's luminance × vertex colour × _Color.
// _Amount 1 is fully grey, 0 the original colours.
@queue 3000
@property _Color color 1 1 1 1
@property _MainTex texture white
@property _Amount float 1

@pass Grayscale
@cull off
@zwrite off
@ztest always
@blend alpha
@vertex
out vec2 uv;
out vec4 tint;

void main()
{
    uv = vertexTexCoord;
    tint = vertexColor;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
@fragment
in vec2 uv;
in vec4 tint;
out vec4 fragColor;

uniform vec4 _Color;
uniform sampler2D _MainTex;
uniform float _Amount;

void main()
{
    vec4 c = texture(_MainTex, uv);
    float luma = dot(c.rgb, vec3(0.299, 0.587, 0.114));
    fragColor = vec4(mix(c.rgb, vec3(luma), clamp(_Amount, 0.0, 1.0)), c.a) * tint * _Color;
}
