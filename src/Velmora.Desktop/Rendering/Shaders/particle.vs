#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;
uniform mat4 matMVP;
out vec2 uv;
out vec4 color;

void main()
{
    uv = vertexTexCoord;
    color = vertexColor;
    gl_Position = matMVP * vec4(vertexPosition, 1.0);
}
