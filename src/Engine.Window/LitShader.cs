namespace Tugtown.Engine.Window;

/// <summary>The GLSL of the lit, flat-shaded surface shader.</summary>
internal static class LitShader
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // faces are lit by their own plane (derivatives of the position), which gives the faceted look
    // whatever normals a mesh carries; a face seen from behind is lit as its front
    public const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        uniform vec3 fogColor;
        uniform float fogDistance;
        uniform float litAmount;
        uniform float emission;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 n = normalize(cross(dFdx(fragPosition), dFdy(fragPosition)));
            vec3 toEye = viewPosition - fragPosition;
            if (dot(n, toEye) < 0.0) n = -n;
            float direct = max(dot(n, -lightDirection), 0.0);
            float sky = 0.7 + 0.3 * n.y;
            vec3 light = ambientColor * sky * 0.85 + lightColor * direct * 0.6;
            vec3 c = mix(base.rgb, base.rgb * light, litAmount) + base.rgb * emission;
            float fog = clamp((length(toEye) - fogDistance * 0.5) / fogDistance, 0.0, 0.6);
            finalColor = vec4(mix(c, fogColor, fog * litAmount), base.a);
        }
        """;
}
