// The final combining pass (pass 0): bloom added, colour looked up in the grading tables, corners darkened, and the
// screen gradient filter laid over everything. How dark the corners are depends only on the pixel's place and the
// vignette's settings, so pass 1 works it out once into a target ("_VignetteTex") that pass 0 reads back while the
// settings and the size stay as they are. The target holds the value's 32 bits in the four bytes of a plain colour
// texel: the rasteriser reads such a texel for less than a one-float one, and the bits come back as they were.
#pragma name Hidden/PostProcessing/Uber
#pragma keywords BLOOM COLOR_GRADING PRE_LUT VIGNETTE SCREEN_GRADIENT
#pragma zwrite off
#pragma ztest always
#pragma cull off
#define POST_VERTEX_VALUES
#include "PostCommon.glsl"

uniform sampler2D _BloomTex;
// (intensity, 0, 0, 0)
uniform vec4 _Bloom_Settings = vec4(0.0);
uniform vec4 _Bloom_Color = vec4(1.0);
uniform sampler2D _Lut2D;
uniform sampler2D _PreLut;
// (contribution, 0, 0, 0); PRE_LUT looks up in _PreLut, COLOR_GRADING then in _Lut2D
uniform vec4 _Lut_Params = vec4(1.0, 0.0, 0.0, 0.0);
uniform vec4 _Vignette_Color = vec4(0.0, 0.0, 0.0, 1.0);
uniform vec4 _Vignette_Center = vec4(0.5, 0.5, 0.0, 0.0);
// (intensity, smoothness, roundness, 0)
uniform vec4 _Vignette_Settings = vec4(0.0, 0.3, 1.0, 0.0);
uniform sampler2D _VignetteTex;
uniform vec4 _ScreenGradient_TopColor = vec4(1.0);
uniform vec4 _ScreenGradient_ButtomColor = vec4(1.0);
// (left, right, offset, intensity)
uniform vec4 _ScreenGradient_Parameter = vec4(0.0, 1.0, 0.0, 0.0);

// The tables' sizes and the gradient's span depend on the settings alone: the vertex stage works them out with the
// same arithmetic and hands them on unchanged, so that no pixel asks for them again.
#ifdef VERTEX
#define UBER_VALUE flat out
#else
#define UBER_VALUE flat in
#endif
// (width, height, height - 1) of each table
UBER_VALUE vec3 v_PreLutSize;
UBER_VALUE vec3 v_LutSize;
UBER_VALUE float v_GradientSpan;

#ifdef VERTEX
vec3 TableSize(sampler2D lut)
{
    vec2 size = vec2(textureSize(lut, 0));
    return vec3(size, size.y - 1.0);
}

void PostVertexValues()
{
#ifdef PRE_LUT
    v_PreLutSize = TableSize(_PreLut);
#endif
#ifdef COLOR_GRADING
    v_LutSize = TableSize(_Lut2D);
#endif
#ifdef SCREEN_GRADIENT
    v_GradientSpan = max(_ScreenGradient_Parameter.y - _ScreenGradient_Parameter.x, 1e-3);
#endif
}
#endif

#ifdef FRAGMENT
// A strip of n slices of n x n: red across a slice, green up it, blue from slice to slice. The table's size comes as
// (width, height, height - 1).
vec3 LookUp(sampler2D lut, vec3 table, vec3 c)
{
    vec2 size = table.xy;
    float last = table.z;
    float n = size.y;
    c = clamp(c, 0.0, 1.0);
    float slice = c.b * last;
    float s0 = floor(slice);
    float s1 = min(s0 + 1.0, last);
    vec2 inSlice = vec2(c.r * last + 0.5, c.g * last + 0.5);
    vec3 a = texture(lut, vec2((s0 * n + inSlice.x) / size.x, inSlice.y / size.y)).rgb;
    vec3 b = texture(lut, vec2((s1 * n + inSlice.x) / size.x, inSlice.y / size.y)).rgb;
    return mix(a, b, slice - s0);
}

vec3 SoftLight(vec3 base, vec3 blend)
{
    vec3 low = 2.0 * base * blend + base * base * (1.0 - 2.0 * blend);
    vec3 high = sqrt(base) * (2.0 * blend - 1.0) + 2.0 * base * (1.0 - blend);
    return mix(low, high, step(0.5, blend));
}

// How much of the picture is left at this place: 1 in the middle, falling off towards the corners.
float VignetteAt(vec2 uv)
{
    vec2 d = abs(uv - _Vignette_Center.xy) * _Vignette_Settings.x;
    float aspect = _ScreenParams.x / max(_ScreenParams.y, 1.0);
    d.x *= mix(1.0, aspect, _Vignette_Settings.z);
    d = pow(clamp(d, 0.0, 1.0), vec2(mix(1.0, 5.0, 1.0 - _Vignette_Settings.z)));
    return pow(clamp(1.0 - dot(d, d), 0.0, 1.0), max(_Vignette_Settings.y * 5.0, 0.01));
}

void main()
{
#if PASS == 1
    // Each byte as a colour channel of k / 255, which an 8-bit target stores as k again.
    uint bits = floatBitsToUint(VignetteAt(v_Uv));
    o_Color = vec4(uvec4(bits, bits >> 8u, bits >> 16u, bits >> 24u) & 255u) / 255.0;
#else
    // The picture coming in and the vignette's target are the size of the one drawn into: each pixel reads its own
    // texel, as a filtered read at the texel's centre would give, without the filter's other taps.
    ivec2 texel = ivec2(gl_FragCoord.xy);
    vec3 c = texelFetch(_MainTex, texel, 0).rgb;
#ifdef BLOOM
    c += texture(_BloomTex, v_Uv).rgb * _Bloom_Settings.x * _Bloom_Color.rgb;
#endif
#ifdef PRE_LUT
    c = mix(c, LookUp(_PreLut, v_PreLutSize, c), _Lut_Params.x);
#endif
#ifdef COLOR_GRADING
    c = mix(c, LookUp(_Lut2D, v_LutSize, c), _Lut_Params.x);
#endif
#ifdef VIGNETTE
    uvec4 bytes = uvec4(texelFetch(_VignetteTex, texel, 0) * 255.0 + 0.5);
    float v = uintBitsToFloat(bytes.r | (bytes.g << 8u) | (bytes.b << 16u) | (bytes.a << 24u));
    c *= mix(_Vignette_Color.rgb, vec3(1.0), v);
#endif
#ifdef SCREEN_GRADIENT
    float h = clamp((v_Uv.y - _ScreenGradient_Parameter.z - _ScreenGradient_Parameter.x)
        / v_GradientSpan, 0.0, 1.0);
    vec4 g = mix(_ScreenGradient_ButtomColor, _ScreenGradient_TopColor, smoothstep(0.0, 1.0, h));
    vec3 filtered = SoftLight(clamp(c, 0.0, 1.0), g.rgb);
    c = mix(c, filtered, clamp(_ScreenGradient_Parameter.w * g.a, 0.0, 1.0));
#endif
    o_Color = vec4(c, 1.0);
#endif
}
#endif
