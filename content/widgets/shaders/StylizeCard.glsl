// A card picture as a printed card: colours gathered into a few warm bands, deeper shadows, a warm sepia toning, ink
// along the picture's edges and fine hatching in its shadows: a printed trading card rather than a rendered image.
#pragma name UI/Eff/StylizeCard
#pragma blend alpha
#pragma zwrite off
#pragma ztest always
#pragma cull off

#include "UIVertex.glsl"
uniform sampler2D _MainTex;
uniform vec4 _Color = vec4(1.0);
uniform float _UIClipAlpha = -1.0;
uniform float _Bands = 4.0;
uniform float _Tone = 0.7;
uniform float _Hatch = 0.3;
uniform float _Ink = 3.0;

#ifdef FRAGMENT
out vec4 o_Color;

void main()
{
    vec4 t = texture(_MainTex, v_Uv);
    if (t.a <= _UIClipAlpha)
        discard;
    vec4 c = t * v_Color * _Color;
    // Soft bands: each channel steps toward the nearest of a few levels, with a smooth edge between steps.
    vec3 scaled = c.rgb * _Bands;
    vec3 low = floor(scaled);
    vec3 banded = (low + smoothstep(0.35, 0.65, scaled - low)) / _Bands;
    // A little more contrast, then warm sepia toning of the result.
    vec3 contrast = clamp((banded - 0.5) * 1.2 + 0.5, 0.0, 1.0);
    float luma = dot(contrast, vec3(0.299, 0.587, 0.114));
    vec3 sepia = vec3(luma * 1.08, luma * 0.94, luma * 0.74);
    vec3 tone = mix(contrast, sepia, _Tone);
    // Ink where the brightness changes fast (the outlines of the picture), from the screen-space slope.
    float slope = length(vec2(dFdx(luma), dFdy(luma)));
    tone *= 1.0 - clamp(slope * _Ink, 0.0, 0.55);
    // Diagonal ink lines, two pixels on and two off, darken the shadows and fade out toward the light.
    float line = step(2.0, mod(gl_FragCoord.x + gl_FragCoord.y, 4.0));
    float shadow = smoothstep(0.6, 0.2, luma);
    tone *= 1.0 - _Hatch * shadow * line;
    o_Color = vec4(clamp(tone, 0.0, 1.0), c.a);
}
#endif
