namespace Tugtown.Engine.Window;

/// <summary>
/// The GLSL of the lit, flat-shaded surface shader. Meshes are drawn instanced: every instance brings its own
/// model matrix and colour, so all the renderers of one mesh and one kind of material go out in one draw call.
/// Two ways to light a face, with the same result: a mesh whose every triangle carries its face's normal (all the
/// built-in shapes) is lit once per vertex, the light passed on unchanged across the face, which leaves a pixel
/// only the haze to work out; any other mesh (a rope's smooth tube) is lit per pixel by the plane of its face
/// (derivatives of the position), whatever normals it carries. A material without a picture samples none.
/// </summary>
internal static class LitShader
{
    // the faces' light: ambient by how much the face looks up, plus the sun; a face seen from behind is lit as its
    // front; litAmount 0 leaves the colour as it is, emission adds a glow
    private const string Light = """
        vec3 faceLight(vec3 n, vec3 toEye)
        {
            if (dot(n, toEye) < 0.0) n = -n;
            float direct = max(dot(n, -lightDirection), 0.0);
            float sky = 0.7 + 0.3 * n.y;
            vec3 light = ambientColor * sky * 0.85 + lightColor * direct * 0.6;
            return mix(vec3(1.0), light, litAmount) + vec3(emission);
        }
        """;

    private const string Uniforms = """
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        uniform vec3 fogColor;
        uniform float fogDistance;
        uniform float litAmount;
        uniform float emission;
        """;

    private const string VertexTemplate = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        in vec4 instanceColor;
        uniform mat4 viewProjection;
        @UNIFORMS@
        out vec3 fragToEye;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        @LIGHT@
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragToEye = viewPosition - world.xyz;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor * instanceColor;
            @FACETED@
            gl_Position = viewProjection * world;
        }
        """;

    // the normal's matrix is the model matrix's cofactors (its inverse transposed, up to a factor that the
    // normalisation and the turn toward the eye take out)
    private const string VertexLight = """
            mat3 m = mat3(instanceTransform);
            mat3 cof = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            fragColor.rgb *= faceLight(normalize(cof * vertexNormal), fragToEye);
        """;

    private const string FragmentTemplate = """
        #version 330
        in vec3 fragToEye;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        @UNIFORMS@
        out vec4 finalColor;
        @LIGHT@
        void main()
        {
            vec4 c = @BASE@;
            @PIXEL@
            float fog = clamp((length(fragToEye) - fogDistance * 0.5) / fogDistance, 0.0, 0.6);
            finalColor = vec4(mix(c.rgb, fogColor, fog * litAmount), c.a);
        }
        """;

    // the face's plane from the derivatives of the position (toward the eye, which changes as the position does)
    private const string PixelLight = "c.rgb *= faceLight(normalize(cross(dFdx(fragToEye), dFdy(fragToEye))), fragToEye);";

    /// <summary>The vertex stage of a mesh lit per vertex (every triangle carries its face's normal).</summary>
    public static readonly string FacetedVertex = Vertex(VertexLight);

    /// <summary>The vertex stage of a mesh lit per pixel.</summary>
    public static readonly string SmoothVertex = Vertex("");

    /// <summary>The pixel stage: <paramref name="textured"/> samples the material's picture, <paramref name="faceted"/> takes the light from the vertices.</summary>
    public static string Fragment(bool textured, bool faceted) => FragmentTemplate
        .Replace("@UNIFORMS@", Uniforms, StringComparison.Ordinal)
        .Replace("@LIGHT@", faceted ? "" : Light, StringComparison.Ordinal)
        .Replace("@BASE@", textured ? "texture(texture0, fragTexCoord) * fragColor" : "fragColor", StringComparison.Ordinal)
        .Replace("@PIXEL@", faceted ? "" : PixelLight, StringComparison.Ordinal);

    private static string Vertex(string faceted) => VertexTemplate
        .Replace("@UNIFORMS@", Uniforms, StringComparison.Ordinal)
        .Replace("@LIGHT@", faceted.Length > 0 ? Light : "", StringComparison.Ordinal)
        .Replace("@FACETED@", faceted, StringComparison.Ordinal);
}
