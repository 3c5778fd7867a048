// Draws a base texture's alpha into an alpha layer: white, with the alpha of _MainTex.
@property _MainTex texture white

@pass Alpha
@cull off
@zwrite off
@ztest always
@blend off
@vertex
out vec2 uv;

void main()
{
    uv = vertexTexCoord;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
@fragment
in vec2 uv;
out vec4 fragColor;

uniform sampler2D _MainTex;

void main()
{
    fragColor = vec4(1.0, 1.0, 1.0, texture(_MainTex, uv).a);
}
