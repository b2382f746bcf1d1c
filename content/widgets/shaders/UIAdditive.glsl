// Interface geometry added onto what lies under it, by its own alpha: glows and sparks that brighten a panel instead
// of covering it.
#pragma name UI/Eff/Additive
#pragma blend additive
#pragma zwrite off
#pragma ztest always
#pragma cull off
#define BLENDED_BY_ALPHA

#include "UIFragment.glsl"
