// Draws nothing and writes nothing: after a screen grab it leaves the drawing state as the camera expects it.
#pragma name KX/TA/EmptyOperation
#pragma zwrite off
#pragma ztest always
#pragma cull off

#ifdef VERTEX
layout(location = 0) in vec2 a_Position;

void main()
{
    gl_Position = vec4(a_Position, 0.0, 1.0);
}
#endif

#ifdef FRAGMENT
out vec4 o_Color;

void main()
{
    discard;
}
#endif
