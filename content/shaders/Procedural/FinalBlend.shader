// Joins a composed colour layer and alpha layer: colour from _MainTex, alpha from _AlphaTex.
@property _MainTex texture white
@property _AlphaTex texture white

@pass Blend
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
uniform sampler2D _AlphaTex;

void main()
{
    fragColor = vec4(texture(_MainTex, uv).rgb, texture(_AlphaTex, uv).a);
}
