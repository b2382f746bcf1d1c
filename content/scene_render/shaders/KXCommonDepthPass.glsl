// Depth only, for static scenery drawn behind a still picture: moving objects are then hidden where it stands.
#pragma name KX/CommonDepthPass
#include "Common.glsl"

#ifdef VERTEX
layout(location = 0) in vec3 a_Position;

void main()
{
    gl_Position = _MatrixVP * (OBJECT_TO_WORLD * vec4(a_Position, 1.0));
}
#endif

#ifdef FRAGMENT
out vec4 o_Color;

void main()
{
    o_Color = vec4(0.0);
}
#endif
