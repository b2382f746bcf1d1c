// Interface geometry over one colour of its picture: the canvas hands that colour on as the vertex colour (or the
// picture is white), so the texel read is left out. Blended by alpha as the default.
#pragma name UI/Solid
#pragma blend alpha
#pragma zwrite off
#pragma ztest always
#pragma cull off

#include "UIVertex.glsl"
uniform vec4 _Color = vec4(1.0);

#ifdef FRAGMENT
out vec4 o_Color;

void main()
{
    o_Color = v_Color * _Color;
}
#endif
