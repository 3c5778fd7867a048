// Stamps a decal image into a render texture: _MainTex × _Color × vertex colour at texture coordinate set 0 (the
// stamp's own square), its alpha also × _MaskTex sampled at set 1 (where the stamp lands in the target). Blends
// "over": an opaque target stays opaque, a transparent one gains the stamp's coverage (colour premultiplied).
@queue 3000
@property _Color color 1 1 1 1
@property _MainTex texture white
@property _MaskTex texture white

@pass Stamp
@cull off
@zwrite off
@ztest always
@blend alpha
@vertex
out vec2 uv;
out vec2 targetUv;
out vec4 tint;

void main()
{
    uv = vertexTexCoord;
    targetUv = vertexTexCoord2;
    tint = vertexColor;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
@fragment
in vec2 uv;
in vec2 targetUv;
in vec4 tint;
out vec4 fragColor;

uniform vec4 _Color;
uniform sampler2D _MainTex;
uniform sampler2D _MaskTex;

void main()
{
    vec4 c = texture(_MainTex, uv) * _Color * tint;
    c.a *= texture(_MaskTex, targetUv).a;
    fragColor = c;
}
