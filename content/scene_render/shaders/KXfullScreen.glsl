// Draws "_MainTex" over the whole view from the full-screen triangle, whose positions pass straight through: the
// still picture of the static scenery, pixel for pixel.
#pragma name Unlit/KXfullScreen
#pragma zwrite off
#pragma ztest always
#pragma cull off

uniform sampler2D _MainTex;

#ifdef VERTEX
layout(location = 0) in vec3 a_Position;
out vec2 v_Uv;

void main()
{
    v_Uv = a_Position.xy * 0.5 + 0.5;
    gl_Position = vec4(a_Position.xy, 0.0, 1.0);
}
#endif

#ifdef FRAGMENT
in vec2 v_Uv;
out vec4 o_Color;

void main()
{
    o_Color = texture(_MainTex, v_Uv);
}
#endif
