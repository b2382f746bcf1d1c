// Interface geometry in greys of its own brightness, a little lifted and warmed toward parchment, so that a locked
// button or an unreachable reward reads as "not now" without turning into a hole in the panel.
#pragma name UI/Eff/ImageGray
#pragma blend alpha
#pragma zwrite off
#pragma ztest always
#pragma cull off

#include "UIVertex.glsl"
uniform sampler2D _MainTex;
uniform vec4 _Color = vec4(1.0);
uniform float _UIClipAlpha = -1.0;
uniform float _GrayAmount = 1.0;

#ifdef FRAGMENT
out vec4 o_Color;

void main()
{
    vec4 t = texture(_MainTex, v_Uv);
    if (t.a <= _UIClipAlpha)
        discard;
    vec4 c = t * v_Color * _Color;
    float luma = dot(c.rgb, vec3(0.299, 0.587, 0.114));
    // A soft curve keeps dark outlines dark and lifts the middle tones.
    float lifted = mix(luma, sqrt(luma), 0.25) * 0.9;
    vec3 grey = lifted * vec3(1.0, 0.98, 0.94);
    o_Color = vec4(mix(c.rgb, grey, _GrayAmount), c.a);
}
#endif
