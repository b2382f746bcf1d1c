// Interface geometry: texture times vertex colour, blended over what lies under it by its alpha.
#pragma name UI/Default
#pragma blend alpha
#pragma zwrite off
#pragma ztest always
#pragma cull off
#define BLENDED_BY_ALPHA

#include "UIFragment.glsl"
