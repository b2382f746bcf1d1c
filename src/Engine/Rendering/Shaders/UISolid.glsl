// Interface geometry over one colour of its picture, blended by alpha as the default.
#pragma name UI/Solid
#pragma blend alpha
#pragma zwrite off
#pragma ztest always
#pragma cull off

#include "UISolidFragment.glsl"
