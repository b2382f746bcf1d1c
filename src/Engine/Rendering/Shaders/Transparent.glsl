// Alpha-blended unlit colour that leaves depth alone; drawn back to front in the transparent queue.
#pragma name Dustwell/Transparent
#pragma blend alpha
#pragma zwrite off
#pragma cull off
#include "UnlitPass.glsl"
