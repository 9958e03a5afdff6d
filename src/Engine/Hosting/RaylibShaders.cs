namespace CityDrift.Engine;

/// <summary>
/// The one lit shader: a directional light, ambient light and linear distance fog, all worked out per vertex
/// (faces are flat, and software GL pays for every instruction per pixel). Large flat geometry is cut into
/// cells by the static batches, so fog across one triangle stays close to the fog per pixel.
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
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 fragColor;
        void main() {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            float diff = max(dot(n, -lightDir), 0.0);
            vec3 shade = mix(vec3(1.0), ambient + lightColor * diff, lit);
            vec4 base = vertexColor * colDiffuse;
            float f = clamp((length(world.xyz - viewPos) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            fragColor = vec4(mix(base.rgb * shade, fogColor, f), base.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    internal const string LitFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() {
            finalColor = fragColor;
        }
        """;
}
