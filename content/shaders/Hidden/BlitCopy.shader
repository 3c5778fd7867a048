// Copies _MainTex over the target unchanged (colour and alpha), as Graphics.Blit does without a material.
@property _MainTex texture white

@pass Copy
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
    fragColor = texture(_MainTex, uv);
}
