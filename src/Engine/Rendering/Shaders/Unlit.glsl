// Colour straight from texture, vertex colour and tint, with fog; for sky cards, effects and markers.
#pragma name Dustwell/Unlit
#pragma keywords _ALPHATEST_ON
#include "UnlitPass.glsl"
