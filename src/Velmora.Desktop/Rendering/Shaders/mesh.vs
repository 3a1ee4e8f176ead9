#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;

uniform mat4 matModel;
uniform mat4 matMVP;
uniform mat4 matNormal;
uniform vec4 uvRect;

out vec3 worldPos;
out vec3 worldNormal;
out vec2 uv;

void main()
{
    worldPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
    worldNormal = normalize(mat3(matNormal) * vertexNormal);
    uv = uvRect.xy + vertexTexCoord * uvRect.zw;
    gl_Position = matMVP * vec4(vertexPosition, 1.0);
}
