// Cuts a decal's shape out of a layer's alpha (holes): the target keeps its colour and its alpha is multiplied by
// one minus the stamp's alpha (_MainTex alpha × _Color alpha × vertex alpha).
@queue 3000
@property _Color color 1 1 1 1
@property _MainTex texture white

@pass Erase
@cull off
@zwrite off
@ztest always
@blend zero one zero oneminussrcalpha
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

void main()
{
    fragColor = vec4(0.0, 0.0, 0.0, texture(_MainTex, uv).a * _Color.a * tint.a);
}
