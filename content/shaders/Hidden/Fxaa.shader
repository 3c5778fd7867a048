// Smooths staircase edges of a finished view in one pass: where the luma of the neighbours changes sharply, the
// pixel is blended along the edge's direction from two and then four taps, the wider blend used unless it
// overshoots the neighbourhood (which would blur across a corner). _MainTex is the view; its texel size is
// given by _MainTex_TexelSize (1/width, 1/height).
@property _MainTex texture white
@property _MainTex_TexelSize vector 0 0 0 0
@property _EdgeThreshold float 0.0625
@property _SpanMax float 8

@pass Fxaa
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
uniform vec4 _MainTex_TexelSize;
uniform float _EdgeThreshold;
uniform float _SpanMax;

float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }

void main()
{
    vec2 texel = _MainTex_TexelSize.xy;
    vec3 centre = texture(_MainTex, uv).rgb;
    float lumaNW = luma(texture(_MainTex, uv + vec2(-1.0, -1.0) * texel).rgb);
    float lumaNE = luma(texture(_MainTex, uv + vec2(1.0, -1.0) * texel).rgb);
    float lumaSW = luma(texture(_MainTex, uv + vec2(-1.0, 1.0) * texel).rgb);
    float lumaSE = luma(texture(_MainTex, uv + vec2(1.0, 1.0) * texel).rgb);
    float lumaM = luma(centre);
    float lumaMin = min(lumaM, min(min(lumaNW, lumaNE), min(lumaSW, lumaSE)));
    float lumaMax = max(lumaM, max(max(lumaNW, lumaNE), max(lumaSW, lumaSE)));
    if (lumaMax - lumaMin < max(0.0312, lumaMax * _EdgeThreshold * 2.0))
    {
        fragColor = vec4(centre, 1.0);
        return;
    }

    // The direction across which luma changes least: along the edge.
    vec2 dir = vec2(-((lumaNW + lumaNE) - (lumaSW + lumaSE)), (lumaNW + lumaSW) - (lumaNE + lumaSE));
    float reduce = max((lumaNW + lumaNE + lumaSW + lumaSE) * 0.25 * 0.125, 1.0 / 128.0);
    float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
    dir = clamp(dir * scale, vec2(-_SpanMax), vec2(_SpanMax)) * texel;

    vec3 near = 0.5 * (texture(_MainTex, uv + dir * (1.0 / 3.0 - 0.5)).rgb + texture(_MainTex, uv + dir * (2.0 / 3.0 - 0.5)).rgb);
    vec3 far = near * 0.5 + 0.25 * (texture(_MainTex, uv + dir * -0.5).rgb + texture(_MainTex, uv + dir * 0.5).rgb);
    float lumaFar = luma(far);
    fragColor = vec4((lumaFar < lumaMin || lumaFar > lumaMax) ? near : far, 1.0);
}
