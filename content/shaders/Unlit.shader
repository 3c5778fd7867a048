// No lighting: _Color × _MainTex × vertex colour. _Blend and _Cull as in Lit.
@queue 2000
@property _Color color 1 1 1 1
@property _MainTex texture white
@property _Blend float 0
@property _Cull float 2
@property _ZWrite float 1

@pass Unlit
@cull [_Cull]
@zwrite [_ZWrite]
@blend [_Blend]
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
uniform vec4 _MainTex_ST;

void main()
{
    fragColor = texture(_MainTex, uv * _MainTex_ST.xy + _MainTex_ST.zw) * _Color * tint;
}
