// The passes of the frosted-glass blur, drawn over a whole target. Pass 0 copies "_MainTex" (downsampling it with the
// target's bilinear filter); pass 1, chosen with the keyword BLUR_SPREAD, takes seven weighted samples along
// "offsets" (x or y, in texture units), so that a horizontal and a vertical pass make one Gaussian blur.
#pragma name Hidden/SeparableGlassBlur
#pragma keywords BLUR_SPREAD
#pragma zwrite off
#pragma ztest always
#pragma cull off

uniform sampler2D _MainTex;
uniform vec4 offsets;

#ifdef VERTEX
layout(location = 0) in vec2 a_Position;
out vec2 v_Uv;

void main()
{
    v_Uv = a_Position * 0.5 + 0.5;
    gl_Position = vec4(a_Position, 0.0, 1.0);
}
#endif

#ifdef FRAGMENT
in vec2 v_Uv;
out vec4 o_Color;

void main()
{
#if PASS == 1 || defined(BLUR_SPREAD)
    vec2 step = offsets.xy;
    vec4 sum = texture(_MainTex, v_Uv) * 0.40;
    sum += texture(_MainTex, v_Uv + step) * 0.15;
    sum += texture(_MainTex, v_Uv - step) * 0.15;
    sum += texture(_MainTex, v_Uv + step * 2.0) * 0.10;
    sum += texture(_MainTex, v_Uv - step * 2.0) * 0.10;
    sum += texture(_MainTex, v_Uv + step * 3.0) * 0.05;
    sum += texture(_MainTex, v_Uv - step * 3.0) * 0.05;
    o_Color = sum;
#else
    o_Color = texture(_MainTex, v_Uv);
#endif
}
#endif
