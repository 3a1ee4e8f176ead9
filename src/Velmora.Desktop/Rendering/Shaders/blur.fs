in vec2 uv;
uniform sampler2D _MainTex;
uniform vec4 _MainTex_TexelSize;
uniform float _BlurRadius;
out vec4 finalColor;

float mask(vec2 p)
{
    vec4 c = texture(_MainTex, p);
    return max(c.r, max(c.g, c.b)) * c.a;
}

void main()
{
    // Gaussian over a 9×9 grid spread to the radius (in source texels).
    vec2 step = _MainTex_TexelSize.xy * (_BlurRadius / 4.0);
    float sum = 0.0;
    float weight = 0.0;
    for (int y = -4; y <= 4; y++)
    {
        for (int x = -4; x <= 4; x++)
        {
            float w = exp(-float(x * x + y * y) / 8.0);
            sum += mask(uv + vec2(x, y) * step) * w;
            weight += w;
        }
    }

    finalColor = vec4(vec3(sum / weight), 1.0);
}
