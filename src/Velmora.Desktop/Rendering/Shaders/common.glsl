// Shared lighting: one warm key light from behind the viewer's left shoulder, a cool sky above and a
// warm floor bounce below, so everything reads softly without shadows.
const vec3 LIGHT_DIR = vec3(-0.3015, 0.8614, -0.4092);
const vec3 LIGHT_COLOR = vec3(1.0, 0.96, 0.9);
const vec3 SKY_TOP = vec3(0.74, 0.82, 0.95);
const vec3 SKY_HORIZON = vec3(0.99, 0.95, 0.9);
const vec3 GROUND = vec3(0.52, 0.46, 0.42);

vec3 environment(vec3 d)
{
    vec3 c = d.y > 0.0 ? mix(SKY_HORIZON, SKY_TOP, pow(d.y, 0.6)) : mix(SKY_HORIZON, GROUND, pow(-d.y, 0.5));
    // Two soft boxes give the gloss something to catch.
    c += LIGHT_COLOR * pow(max(dot(d, LIGHT_DIR), 0.0), 40.0) * 2.2;
    c += vec3(0.9, 0.95, 1.0) * smoothstep(0.9, 0.985, dot(d, vec3(0.6139, 0.7162, -0.3322))) * 0.7;
    // A window beyond the table: what the glossy ink mirrors when seen from the usual slanted view.
    c += vec3(1.0, 0.99, 0.97) * smoothstep(0.955, 0.99, dot(d, vec3(-0.2873, 0.7661, 0.5746))) * 1.3;
    // A long ceiling light, so pools seen from nearly above still catch a highlight.
    vec2 ceiling = vec2(d.x + 0.22, d.z - 0.18) / max(d.y, 0.05);
    c += vec3(1.0, 0.98, 0.95) * (1.0 - smoothstep(0.05, 0.12, abs(ceiling.x))) * (1.0 - smoothstep(0.3, 0.5, abs(ceiling.y))) * step(0.0, d.y) * 0.9;
    return c;
}

vec3 softLight(vec3 albedo, vec3 n, vec3 v, float gloss)
{
    const float wrap = 0.4;
    float diffuse = max((dot(n, LIGHT_DIR) + wrap) / (1.0 + wrap), 0.0);
    vec3 ambient = mix(GROUND, SKY_TOP, n.y * 0.5 + 0.5) * 0.5;
    vec3 h = normalize(LIGHT_DIR + v);
    float specular = pow(max(dot(n, h), 0.0), mix(6.0, 120.0, gloss)) * gloss;
    float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0) * 0.12;
    return albedo * (ambient + diffuse * LIGHT_COLOR * 0.72) + LIGHT_COLOR * specular * 0.55 + SKY_TOP * rim;
}
