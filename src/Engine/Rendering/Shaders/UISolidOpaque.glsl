// Interface geometry over one opaque colour of its picture, with opaque vertices: neither texel read nor blend.
#pragma name UI/SolidOpaque
#pragma blend off
#pragma zwrite off
#pragma ztest always
#pragma cull off

#include "UISolidFragment.glsl"
