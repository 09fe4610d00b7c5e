namespace Engine.Desktop;

/// <summary>
/// GLSL of the 3D programs: the surface (lit or unlit), the projection of a projector's texture onto
/// receivers, depth-tested lines and the blur of the shadow texture.
/// </summary>
internal static class SceneShaderSources
{
    /// <summary>
    /// Places the vertex in the world (for lighting, projection and the mask rectangle) and on screen; normals go
    /// through the inverse transpose of the model matrix, so scaled objects keep their shading.
    /// </summary>
    public const string MeshVertex = "#version 330 core\n" + MeshVertexBody;

    /// <summary>
    /// <see cref="MeshVertex"/> for many objects in one draw: each instance brings its model matrix and its
    /// material colour (folded into the vertex colour; "_Color" is then white).
    /// </summary>
    public const string MeshVertexInstanced = "#version 330 core\n#define INSTANCED 1\n" + MeshVertexBody;

    private const string MeshVertexBody = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        in vec3 vertexNormal;
        #ifdef INSTANCED
        in vec4 instanceModel0;
        in vec4 instanceModel1;
        in vec4 instanceModel2;
        in vec4 instanceModel3;
        in vec4 instanceColor;
        #else
        uniform mat4 model;
        uniform mat4 normalMatrix;
        #endif
        uniform mat4 viewProjection;
        uniform vec4 uvTransform;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragWorld;
        out vec3 fragNormal;
        void main()
        {
        #ifdef INSTANCED
            mat4 model = mat4(instanceModel0, instanceModel1, instanceModel2, instanceModel3);
            fragNormal = transpose(inverse(mat3(model))) * vertexNormal;
            fragColor = vertexColor * instanceColor;
        #else
            fragNormal = mat3(normalMatrix) * vertexNormal;
            fragColor = vertexColor;
        #endif
            vec4 world = model * vec4(vertexPosition, 1.0);
            fragWorld = world.xyz;
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            gl_Position = viewProjection * world;
        }
        """;

    /// <summary>
    /// Texture times vertex colour times "_Color"; lit surfaces add one directional light (per-pixel diffuse and
    /// a modest Blinn highlight) to the ambient. Fragments whose world x and y, divided by the mask scale, fall
    /// outside "_MaskRect" are dropped (the default rectangle keeps everything).
    /// </summary>
    public const string Surface = """
        #version 330 core
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragWorld;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 _Color;
        uniform int lit;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 eye;
        uniform float specular;
        uniform float shininess;
        uniform vec4 _MaskRect;
        uniform float maskScale;
        out vec4 finalColor;
        void main()
        {
            vec2 m = fragWorld.xy / maskScale;
            if (m.x < _MaskRect.x || m.y < _MaskRect.y || m.x > _MaskRect.z || m.y > _MaskRect.w)
            {
                discard;
            }
            vec4 albedo = texture(texture0, fragTexCoord) * fragColor * _Color;
            vec3 c = albedo.rgb;
            if (lit == 1)
            {
                vec3 n = normalize(fragNormal);
                // Front faces wind clockwise, which GL calls back: a face GL sees as front is the surface's back.
                if (gl_FrontFacing)
                {
                    n = -n;
                }
                vec3 l = -normalize(lightDirection);
                float diffuse = max(dot(n, l), 0.0);
                vec3 v = normalize(eye - fragWorld);
                vec3 h = normalize(l + v);
                float highlight = diffuse > 0.0 ? pow(max(dot(n, h), 0.0), shininess) * specular : 0.0;
                c = albedo.rgb * (ambient + lightColor * diffuse) + lightColor * highlight;
            }
            finalColor = vec4(c, albedo.a);
        }
        """;

    /// <summary>
    /// A projector's texture laid on a receiver: the world point goes through the projector's texture matrix;
    /// points behind the projector (w not positive) and outside its frustum get nothing, so the picture is
    /// neither repeated nor thrown backwards. The texture's colour times the tint, by its alpha times the tint's.
    /// </summary>
    public const string Projection = """
        #version 330 core
        in vec3 fragWorld;
        uniform sampler2D texture0;
        uniform mat4 projectorMatrix;
        uniform vec4 tint;
        out vec4 finalColor;
        void main()
        {
            vec4 q = projectorMatrix * vec4(fragWorld, 1.0);
            if (q.w <= 0.0)
            {
                discard;
            }
            vec3 t = q.xyz / q.w;
            if (t.x < 0.0 || t.x > 1.0 || t.y < 0.0 || t.y > 1.0 || t.z < 0.0 || t.z > 1.0)
            {
                discard;
            }
            vec4 s = texture(texture0, t.xy);
            finalColor = vec4(s.rgb * tint.rgb, s.a * tint.a);
        }
        """;

    /// <summary>Lines in their vertex colours, placed by the camera like meshes.</summary>
    public const string LineVertex = """
        #version 330 core
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 viewProjection;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = viewProjection * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Line = """
        #version 330 core
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    /// <summary>A three-by-three box of samples "offset" apart (in texture units): one soften step of a blur pass.</summary>
    public const string Blur = """
        #version 330 core
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform float offset;
        out vec4 finalColor;
        void main()
        {
            vec4 sum = vec4(0.0);
            for (int i = -1; i <= 1; i++)
            {
                for (int j = -1; j <= 1; j++)
                {
                    sum += texture(texture0, fragTexCoord + vec2(float(i), float(j)) * offset);
                }
            }
            finalColor = sum / 9.0;
        }
        """;
}
