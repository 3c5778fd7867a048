// A root's base look for its composed texture: the painted root with its hue turned (_Hue), its fine lines and
// root hairs stronger or fainter (_VeinContrast), the dull yellow-brown of ageing bark in patches (_Chlorosis) and
// the pale moist lustre of fresh white roots (_Sheen). Parameters and the atlas as for the leaf.
@property _MainTex texture white
@property _TilesU float 0
@property _TilesV float 0
@property _Inset float 0.02
@property _RepeatU float 1
@property _RepeatV float 1
@property _Hue float 0
@property _VeinContrast float 1
@property _Chlorosis float 0
@property _Sheen float 0
@property _Seed float 0

@pass Base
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
uniform float _TilesU;
uniform float _TilesV;
uniform float _Inset;
uniform float _RepeatU;
uniform float _RepeatV;
uniform float _Hue;
uniform float _VeinContrast;
uniform float _Chlorosis;
uniform float _Sheen;
uniform float _Seed;

float hash(vec2 p) { return fract(sin(dot(p, vec2(127.1, 311.7)) + _Seed * 17.13) * 43758.5453); }
float noise(vec2 p)
{
    vec2 i = floor(p), f = fract(p);
    f = f * f * (3.0 - 2.0 * f);
    return mix(mix(hash(i), hash(i + vec2(1, 0)), f.x), mix(hash(i + vec2(0, 1)), hash(i + vec2(1, 1)), f.x), f.y);
}
float fbm(vec2 p) { return 0.55 * noise(p) + 0.3 * noise(p * 2.03 + 7.1) + 0.15 * noise(p * 4.1 + 3.7); }

// The point of the painted texture that this point of the atlas shows: each cell holds one piece, inset a little.
vec2 source(vec2 p, out vec2 cell)
{
    if (_TilesU < 1.0 || _TilesV < 1.0) { cell = vec2(0.0); return p * vec2(_RepeatU, _RepeatV); }
    vec2 q = p * vec2(_TilesU, _TilesV);
    cell = floor(q);
    vec2 local = clamp((fract(q) - _Inset) / (1.0 - 2.0 * _Inset), 0.0, 1.0);
    return local * vec2(_RepeatU, _RepeatV);
}

// Turns a colour round the hue circle by a fraction of a turn, keeping its brightness.
vec3 hueTurn(vec3 c, float turn)
{
    const mat3 toYiq = mat3(0.299, 0.596, 0.211, 0.587, -0.274, -0.523, 0.114, -0.322, 0.312);
    const mat3 toRgb = mat3(1.0, 1.0, 1.0, 0.956, -0.272, -1.106, 0.621, -0.647, 1.703);
    vec3 yiq = toYiq * c;
    float a = turn * 6.2831853;
    yiq.yz = mat2(cos(a), sin(a), -sin(a), cos(a)) * yiq.yz;
    return toRgb * yiq;
}

float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }

void main()
{
    vec2 cell;
    vec2 st = source(uv, cell);
    vec3 painted = texture(_MainTex, st).rgb;
    vec3 local = textureLod(_MainTex, st, 4.0).rgb;
    vec3 c = local + (painted - local) * clamp(_VeinContrast, 0.0, 2.0);
    c = hueTurn(c, clamp(_Hue, -1.0, 1.0) * 0.25);
    float patches = smoothstep(0.35, 0.8, fbm(st * vec2(8.0, 3.0) + cell * 2.9));
    c = mix(c, vec3(0.62, 0.5, 0.3) * (0.6 + 0.6 * luma(c)), clamp(_Chlorosis, 0.0, 1.0) * patches);
    c = mix(c, vec3(0.95, 0.93, 0.86), clamp(_Sheen, 0.0, 1.0) * 0.12 * (1.0 - patches));
    fragColor = vec4(clamp(c, 0.0, 1.0), 1.0);
}
