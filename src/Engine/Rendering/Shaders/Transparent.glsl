// Alpha-blended unlit colour that leaves depth alone; drawn back to front in the transparent queue.
#pragma name Dustwell/Transparent
#pragma blend alpha
#pragma zwrite off
#pragma cull off
#define BLENDED_BY_ALPHA
#include "UnlitPass.glsl"
