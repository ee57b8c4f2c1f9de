namespace RagBrawl.Engine.Rendering;

/// <summary>GLSL of the cel pass and the inverted-hull outline (also used, wider and additive, for glow).</summary>
internal static class Shaders
{
    public const string CelVertex = """
        #version 330
        in vec3 vertexPosition; in vec3 vertexNormal; in vec2 vertexTexCoord;
        uniform mat4 mvp; uniform mat4 matModel; uniform mat4 matNormal;
        out vec3 fragPos; out vec3 fragNormal; out vec2 fragUv;
        void main() {
            fragPos = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragUv = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // celA = (_Steps, _StpSmooth, _Offset, _MinLight); celB = (_MaxLight, _Lumin, _ShnIntense, unlit flag).
    // The bands come from the half-Lambert term shifted by _Offset, cut into _Steps levels with soft edges
    // of width _StpSmooth; the dark level is _MinLight / _MaxLight of the lit one, both scaled by _Lumin.
    public const string CelFragment = """
        #version 330
        in vec3 fragPos; in vec3 fragNormal; in vec2 fragUv;
        out vec4 finalColor;
        uniform sampler2D texture0;
        uniform vec4 baseColor; uniform vec4 mainTexST;
        uniform vec4 celA; uniform vec4 celB; uniform vec4 shineColor; uniform vec4 emission;
        uniform vec3 lightDir; uniform vec3 lightColor; uniform vec3 ambientColor; uniform vec3 viewPos;
        void main() {
            vec4 albedo = texture(texture0, fragUv * mainTexST.xy + mainTexST.zw) * baseColor;
            vec3 rgb;
            if (celB.w > 0.5) {
                rgb = albedo.rgb;
            } else {
                vec3 n = normalize(fragNormal);
                vec3 l = normalize(lightDir);
                float s = clamp(dot(n, l) * 0.5 + celA.z, 0.0, 1.0);
                float steps = clamp(floor(celA.x + 0.5), 2.0, 8.0);
                float x = s * steps;
                float w = max(celA.y * 0.5, 0.001);
                float band = 0.0;
                for (int k = 1; k < 8; k++) {
                    if (float(k) >= steps) break;
                    band += smoothstep(float(k) - w, float(k) + w, x);
                }
                band /= (steps - 1.0);
                float level = mix(celA.w, celB.x, band) / max(celB.x, 0.001) * celB.y;
                vec3 v = normalize(viewPos - fragPos);
                float gloss = smoothstep(0.95, 0.975, dot(n, normalize(l + v))) * band;
                float rim = smoothstep(0.72, 0.78, 1.0 - max(dot(n, v), 0.0)) * band * 0.15;
                rgb = albedo.rgb * (ambientColor + lightColor * level) + lightColor * (gloss * 0.22 + rim);
            }
            rgb = mix(rgb, shineColor.rgb, clamp(celB.z, 0.0, 1.0) * shineColor.a * 0.75);
            rgb = mix(rgb, emission.rgb, clamp(emission.a * 0.55, 0.0, 1.0)) + emission.rgb * emission.a * 0.25;
            finalColor = vec4(rgb, albedo.a);
        }
        """;

    // Extrudes the hull along smoothed normals by a width in pixels, whatever the distance.
    public const string OutlineVertex = """
        #version 330
        in vec3 vertexPosition; in vec3 vertexNormal;
        uniform mat4 matModel; uniform mat4 matView; uniform mat4 matProjection; uniform mat4 matNormal;
        uniform vec2 viewport; uniform float outlinePx;
        void main() {
            vec4 v = matView * matModel * vec4(vertexPosition, 1.0);
            vec3 n = normalize(mat3(matView) * normalize(mat3(matNormal) * vertexNormal));
            float perPixel = matProjection[3][3] > 0.5
                ? 2.0 / (matProjection[1][1] * viewport.y)
                : 2.0 * max(-v.z, 0.0) / (matProjection[1][1] * viewport.y);
            v.xyz += n * outlinePx * perPixel;
            gl_Position = matProjection * v;
        }
        """;

    public const string OutlineFragment = """
        #version 330
        out vec4 finalColor;
        uniform vec4 outlineColor;
        void main() { finalColor = outlineColor; }
        """;
}
