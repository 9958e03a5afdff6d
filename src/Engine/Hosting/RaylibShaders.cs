namespace CityDrift.Engine;

/// <summary>
/// The one lit shader: a directional light and ambient light, worked out per vertex (faces are flat, and
/// software GL pays for every instruction per pixel), with linear distance fog per pixel.
/// </summary>
internal static class RaylibShaders
{
    internal const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform float lit;
        out vec4 fragColor;
        out vec3 fragOffset;
        void main() {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            float diff = max(dot(n, -lightDir), 0.0);
            vec3 shade = mix(vec3(1.0), ambient + lightColor * diff, lit);
            vec4 base = vertexColor * colDiffuse;
            fragColor = vec4(base.rgb * shade, base.a);
            fragOffset = world.xyz - viewPos;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    internal const string LitFragment = """
        #version 330
        in vec4 fragColor;
        in vec3 fragOffset;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main() {
            float f = clamp((length(fragOffset) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(fragColor.rgb, fogColor, f), fragColor.a);
        }
        """;
}
