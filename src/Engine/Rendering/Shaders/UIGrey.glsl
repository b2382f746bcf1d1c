// Interface geometry drawn in greys of its own brightness, for locked and unavailable things.
#pragma name UI/Grey
#pragma blend alpha
#pragma zwrite off
#pragma ztest always
#pragma cull off

#include "UIVertex.glsl"
uniform sampler2D _MainTex;
uniform vec4 _Color = vec4(1.0);
uniform float _UIClipAlpha = -1.0;
uniform float _GreyBrightness = 0.85;

#ifdef FRAGMENT
out vec4 o_Color;

void main()
{
    vec4 t = texture(_MainTex, v_Uv);
    if (t.a <= _UIClipAlpha)
        discard;
    vec4 c = t * v_Color * _Color;
    float grey = dot(c.rgb, vec3(0.299, 0.587, 0.114)) * _GreyBrightness;
    o_Color = vec4(vec3(grey), c.a);
}
#endif
