// A scene's environment as its settings publish it: the environment light and ambient, and, each under its global
// keyword, the height fog, the drifting cloud shadow, the baked ground shadow, wet surfaces in rain and the colour
// gradation. Colours named linear arrive in linear light and are written in display values. Without an environment
// the light values are zero and the scene's own sun serves.
#pragma keywords UseVerticalFog KXCloudShadow UseBakeShadow RAIN KXColorGradation

uniform vec4 _KXLightColor = vec4(0.0);
uniform vec4 _KXLightDir = vec4(0.0);
uniform vec4 _EnvColor = vec4(0.0);

uniform vec4 _VerticalFogColor = vec4(0.0);
// (x, y): the fog ramp x + y * height, 1 at the start height and 0 at the end height
uniform vec4 _VerticalParams = vec4(0.0);

uniform sampler2D _CloudShadowTex;
// (scroll x, scroll z, 1 / world size of the texture, strength)
uniform vec4 _CloudShadowParams = vec4(0.0);
uniform vec4 _CloudShadowColor = vec4(0.0);
uniform float _CloudShadowThreshold = 0.0;

uniform sampler2D _BakeShadowTex;
// (world x, world z) of the texture's corner and (width, depth) it covers
uniform vec4 _BakeShadowParams = vec4(0.0);
uniform vec4 _BakeShadowParams2 = vec4(1.0, 0.0, 0.0, 0.0);

uniform sampler2D _RainNoise;
uniform sampler2D _RainMask;
// (x, z scale of the noise in the world, x, z offset of the mask)
uniform vec4 _RainWorldParams = vec4(1.0, 1.0, 0.0, 0.0);
uniform float _RainIntensity = 0.0;
// (scroll x, scroll z, brightness of the glints, sharpness) of the first and second noise layers
uniform vec4 _RainNoiseOffset = vec4(0.0);
uniform vec4 _RainNoiseOffset2 = vec4(0.0);

// (hue in turns, saturation / 200, brightness / 200)
uniform vec4 _ColorGradationParams = vec4(0.0);

vec3 EnvLightDirection(vec3 sunDirection)
{
    return dot(_KXLightDir.xyz, _KXLightDir.xyz) > 1e-6 ? normalize(_KXLightDir.xyz) : sunDirection;
}

vec3 EnvLightColor(vec3 sunColor)
{
    return _KXLightColor.a > 0.0 ? sunColor * _KXLightColor.rgb : sunColor;
}

vec3 EnvAmbient(vec3 ambient)
{
    return ambient + _EnvColor.rgb;
}

// What the effects make of their settings alone, the same at every pixel: worked out once for each vertex by
// EnvFrameValues, called from the vertex stage, and handed on unchanged, so that no pixel works out the powers and
// the angle again. The vertical fog's colour in display values, and the cosine and sine of the hue's turn.
#ifdef VERTEX
#define ENV_FRAME_VALUE flat out
#else
#define ENV_FRAME_VALUE flat in
#endif
#ifdef UseVerticalFog
ENV_FRAME_VALUE vec3 v_EnvVerticalFogColor;
#endif
#ifdef KXColorGradation
ENV_FRAME_VALUE vec2 v_EnvHueTurn;
#endif

#ifdef VERTEX
void EnvFrameValues()
{
#ifdef UseVerticalFog
    v_EnvVerticalFogColor = pow(max(_VerticalFogColor.rgb, vec3(0.0)), vec3(1.0 / 2.2));
#endif
#ifdef KXColorGradation
    float a = _ColorGradationParams.x * 6.2831853;
    v_EnvHueTurn = vec2(cos(a), sin(a));
#endif
}
#endif

#ifdef FRAGMENT
// Turns a colour about the grey axis by the angle whose cosine and sine are given (Rodrigues' rotation).
vec3 EnvHueShift(vec3 c, vec2 turn)
{
    const vec3 k = vec3(0.57735);
    float ca = turn.x;
    return c * ca + cross(k, c) * turn.y + k * dot(k, c) * (1.0 - ca);
}

// The lit colour of a surface at a world point with normal n, under the environment's effects.
vec3 ApplyEnvironment(vec3 color, vec3 worldPos, vec3 n, vec3 lightColor)
{
#ifdef UseBakeShadow
    vec2 bakeUv = (worldPos.xz - _BakeShadowParams.xy) / max(_BakeShadowParams.zw, vec2(1e-4));
    float baked = texture(_BakeShadowTex, bakeUv).r;
    color *= mix(1.0, baked, _BakeShadowParams2.x);
#endif
#ifdef KXCloudShadow
    vec2 cloudUv = worldPos.xz * _CloudShadowParams.z + _Time.x * _CloudShadowParams.xy;
    float cloud = texture(_CloudShadowTex, cloudUv).r;
    float shade = smoothstep(_CloudShadowThreshold, _CloudShadowThreshold + 0.25, cloud) * _CloudShadowParams.w;
    color = mix(color, color * _CloudShadowColor.rgb, shade);
#endif
#ifdef RAIN
    vec2 rainUv = worldPos.xz * _RainWorldParams.xy;
    // Without a mask of its own the rain wets everything alike: the plain white texel is 1, and none is read.
#ifdef RAIN_MASK_WHITE
    float wet = _RainIntensity;
#else
    float wet = _RainIntensity * texture(_RainMask, rainUv * 0.1 + _RainWorldParams.zw).r;
#endif
    float a = texture(_RainNoise, rainUv + _Time.x * _RainNoiseOffset.xy).r;
    float b = texture(_RainNoise, rainUv * 1.7 + _Time.x * _RainNoiseOffset2.xy).r;
    float glint = pow(clamp(a * b * 2.0, 0.0, 1.0), max(_RainNoiseOffset.w, 1.0));
    color *= 1.0 - 0.45 * wet;
    color += wet * glint * max(n.y, 0.0) * (_RainNoiseOffset.z + _RainNoiseOffset2.z) * lightColor;
#endif
#ifdef UseVerticalFog
    float fog = clamp(_VerticalParams.x + _VerticalParams.y * worldPos.y, 0.0, 1.0) * _VerticalFogColor.a;
    color = mix(color, v_EnvVerticalFogColor, fog);
#endif
#ifdef KXColorGradation
    color = EnvHueShift(color, v_EnvHueTurn);
    float grey = dot(color, vec3(0.299, 0.587, 0.114));
    color = mix(vec3(grey), color, 1.0 + _ColorGradationParams.y) * (1.0 + _ColorGradationParams.z);
#endif
    return color;
}
#endif
