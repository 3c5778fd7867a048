// Particles: a soft round dot (or _MainTex) × vertex colour, blended by alpha, depth-tested but not written.
@queue 3000
@property _Color color 1 1 1 1
@property _MainTex texture white

@pass Particles
@cull off
@zwrite off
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

void main()
{
    float edge = 1.0 - smoothstep(0.35, 1.0, length(uv * 2.0 - 1.0));
    vec4 c = texture(_MainTex, uv) * _Color * tint;
    fragColor = vec4(c.rgb, c.a * edge);
}
