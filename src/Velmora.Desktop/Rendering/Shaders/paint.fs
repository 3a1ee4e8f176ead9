in vec3 worldPos;
in vec3 worldNormal;
uniform vec4 _Color;
uniform vec4 _Center;
uniform float _Radius;
uniform float _BoundingCircleDiameter;
uniform vec4 _NormalRotation0;
uniform vec4 _NormalRotation1;
uniform vec4 _NormalRotation2;
uniform sampler2D _FrameDistanceFieldTex;
uniform vec4 _FrameDistanceFieldRect;
uniform vec4 _FloorColor;
uniform vec3 cameraPos;
uniform float time;
out vec4 finalColor;

void main()
{
    vec3 n = normalize(worldNormal);
    vec3 v = normalize(cameraPos - worldPos);

    // The frame field: rg a bevel slope away from the outlines, b how close the outline is.
    vec4 field = texture(_FrameDistanceFieldTex, (worldPos.xz - _FrameDistanceFieldRect.xy) / _FrameDistanceFieldRect.zw);
    vec2 bevel = field.rg * 2.0 - 1.0;
    float nearFrame = field.b;
    vec3 basinNormal = normalize(n + vec3(bevel.x, 0.0, bevel.y) * 0.8);
    vec3 basin = softLight(_FloorColor.rgb * (1.0 - 0.18 * nearFrame), basinNormal, v, 0.2);

    // The pool grows as a disc from where the ink entered; its fraction 1 covers the whole floor.
    float radius = _Radius * _BoundingCircleDiameter;
    vec2 rel = worldPos.xz - _Center.xy;
    float d = length(rel);
    float soft = 0.01 + 0.008 * _BoundingCircleDiameter * (1.0 - _Radius);
    // A sucked-out floor keeps its colour and the smallest pool radius, so the minimum itself means "no ink".
    float hasInk = step(0.004, _Color.a) * step(0.10252, _Radius);
    float pool = (1.0 - smoothstep(radius - soft, radius, d)) * hasInk;

    // The surface rounds off towards the pool's edge and climbs the bevel, like a thick glossy liquid.
    vec2 outward = d > 1e-4 ? rel / d : vec2(0.0);
    float rounding = smoothstep(radius - 0.12, radius, d);
    vec3 inkNormal = n + vec3(outward.x, 0.0, outward.y) * rounding * 1.1 + vec3(bevel.x, 0.0, bevel.y) * 0.5;
    inkNormal += 0.025 * vec3(sin(worldPos.x * 11.0 + time * 1.3), 0.0, cos(worldPos.z * 9.0 - time * 1.1));
    inkNormal = normalize(inkNormal);

    // The level turns the reflection with the device's tilt.
    // Only the reflected environment turns: the fresnel weight stays with the real surface, or a strong tilt
    // would wash the ink out to the sky colour.
    vec3 r = reflect(-v, inkNormal);
    r = normalize(vec3(dot(_NormalRotation0.xyz, r), dot(_NormalRotation1.xyz, r), dot(_NormalRotation2.xyz, r)));
    float fresnel = 0.05 + 0.95 * pow(1.0 - max(dot(inkNormal, v), 0.0), 5.0);
    vec3 ink = softLight(_Color.rgb, inkNormal, v, 0.0) * 0.92;
    ink = mix(ink, environment(r), clamp(fresnel * 0.85 + 0.06, 0.0, 1.0));
    ink += LIGHT_COLOR * pow(max(dot(r, LIGHT_DIR), 0.0), 300.0) * 1.4;

    // A thin contact shadow where the ink meets the dry basin.
    float lip = smoothstep(radius - soft * 1.5, radius - soft * 0.4, d) * (1.0 - smoothstep(radius - soft * 0.4, radius + soft * 0.6, d));
    vec3 color = mix(basin, ink, pool);
    color *= 1.0 - 0.22 * lip * hasInk;
    finalColor = vec4(color, 1.0);
}
