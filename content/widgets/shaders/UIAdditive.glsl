// Interface geometry added onto what lies under it, by its own alpha: glows and sparks that brighten a panel instead
// of covering it.
#pragma name UI/Eff/Additive
#pragma blend additive
#pragma zwrite off
#pragma ztest always
#pragma cull off

#include "UIVertex.glsl"
uniform sampler2D _MainTex;
uniform vec4 _Color = vec4(1.0);
uniform float _UIClipAlpha = -1.0;

#ifdef FRAGMENT
out vec4 o_Color;

void main()
{
    vec4 t = texture(_MainTex, v_Uv);
    if (t.a <= _UIClipAlpha)
        discard;
    o_Color = t * v_Color * _Color;
}
#endif
