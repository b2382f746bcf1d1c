// A draw that changes nothing: it closes the capture of the still picture and leaves the target as it is.
#pragma name KX/TA/EmptyOperation
#pragma zwrite off
#pragma ztest always
#pragma cull off

#ifdef VERTEX
layout(location = 0) in vec3 a_Position;

void main()
{
    gl_Position = vec4(a_Position.xy, 0.0, 1.0);
}
#endif

#ifdef FRAGMENT
out vec4 o_Color;

void main()
{
    discard;
}
#endif
