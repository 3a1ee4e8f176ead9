in vec2 uv;
uniform vec4 _Color;
uniform sampler2D _MainTex;
out vec4 finalColor;

void main()
{
    finalColor = _Color * texture(_MainTex, uv);
}
