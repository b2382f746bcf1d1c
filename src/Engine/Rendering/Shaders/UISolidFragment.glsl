// The picture stage of the one-colour interface shaders: the canvas hands the picture's one colour on as the vertex
// colour (or the picture is white), so no texel is read. The including shader names its blend.
#include "UIVertex.glsl"
uniform vec4 _Color = vec4(1.0);

#ifdef FRAGMENT
out vec4 o_Color;

void main()
{
    o_Color = v_Color * _Color;
}
#endif
