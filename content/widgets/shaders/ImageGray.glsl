// Interface geometry in greys of its own brightness, a little lifted and warmed toward parchment, so that a locked
// button or an unreachable reward reads as "not now" without turning into a hole in the panel.
#pragma name UI/Eff/ImageGray
#pragma blend alpha
#pragma zwrite off
#pragma ztest always
#pragma cull off

uniform mat4 _MatrixVP;
uniform sampler2D _MainTex;
uniform vec4 _Color = vec4(1.0);
uniform float _UIClipAlpha = -1.0;
uniform float _GrayAmount = 1.0;

#ifdef VERTEX
layout(location = 0) in vec2 a_Position;
layout(location = 2) in vec2 a_Uv;
layout(location = 3) in vec4 a_Color;
out vec2 v_Uv;
out vec4 v_Color;

void main()
{
    v_Uv = a_Uv;
    v_Color = a_Color;
    gl_Position = _MatrixVP * vec4(a_Position, 0.0, 1.0);
}
#endif

#ifdef FRAGMENT
in vec2 v_Uv;
in vec4 v_Color;
out vec4 o_Color;

void main()
{
    vec4 t = texture(_MainTex, v_Uv);
    if (t.a <= _UIClipAlpha)
        discard;
    vec4 c = t * v_Color * _Color;
    float luma = dot(c.rgb, vec3(0.299, 0.587, 0.114));
    // A soft curve keeps dark outlines dark and lifts the middle tones.
    float lifted = mix(luma, sqrt(luma), 0.25) * 0.9;
    vec3 grey = lifted * vec3(1.0, 0.98, 0.94);
    o_Color = vec4(mix(c.rgb, grey, _GrayAmount), c.a);
}
#endif
