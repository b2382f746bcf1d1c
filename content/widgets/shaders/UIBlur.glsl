// What a frosted panel background shows: the blurred picture behind it, veiled in a little of the parchment light so
// that text on it stays readable.
#pragma name KX/UI/Blur
#pragma blend alpha
#pragma zwrite off
#pragma ztest always
#pragma cull off

#include "UIVertex.glsl"
uniform sampler2D _MainTex;
uniform vec4 _Color = vec4(1.0);
uniform float _UIClipAlpha = -1.0;
uniform vec4 _Veil = vec4(0.98, 0.94, 0.86, 0.18);

#ifdef FRAGMENT
out vec4 o_Color;

void main()
{
    vec4 t = texture(_MainTex, v_Uv);
    if (t.a <= _UIClipAlpha)
        discard;
    vec4 c = vec4(t.rgb, 1.0) * v_Color * _Color;
    o_Color = vec4(mix(c.rgb, _Veil.rgb, _Veil.a), c.a);
}
#endif
