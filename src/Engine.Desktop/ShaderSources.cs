namespace Engine.Desktop;

/// <summary>GLSL of the shaders the engine's materials name.</summary>
internal static class ShaderSources
{
    /// <summary>
    /// Positions go through the model matrix (identity for canvases, whose vertices arrive placed) and the
    /// camera's view-projection; the fragment shaders see the placed position for their rectangle masks.
    /// </summary>
    public const string Vertex = """
        #version 330 core
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 model;
        uniform mat4 viewProjection;
        uniform vec4 uvTransform;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec2 fragScreen;
        void main()
        {
            vec4 placed = model * vec4(vertexPosition, 1.0);
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragColor = vertexColor;
            fragScreen = placed.xy;
            gl_Position = viewProjection * placed;
        }
        """;

    /// <summary>Texture times vertex colour times the material colour; optional gray and rectangle mask.</summary>
    public const string Ui = """
        #version 330 core
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec2 fragScreen;
        uniform sampler2D texture0;
        uniform vec4 _Color;
        uniform int grayOn;
        uniform int maskOn;
        uniform vec4 _MaskRect;
        out vec4 finalColor;
        void main()
        {
            if (maskOn == 1 && (fragScreen.x < _MaskRect.x || fragScreen.y < _MaskRect.y || fragScreen.x > _MaskRect.z || fragScreen.y > _MaskRect.w))
            {
                discard;
            }
            vec4 c = texture(texture0, fragTexCoord) * fragColor * _Color;
            if (grayOn == 1)
            {
                float g = dot(c.rgb, vec3(0.299, 0.587, 0.114));
                c.rgb = vec3(g);
            }
            finalColor = c;
        }
        """;

    /// <summary>Distance-field text: the atlas alpha is 0.5 on the outline; face, outline and underlay are cut from it.</summary>
    public const string DistanceField = """
        #version 330 core
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec2 fragScreen;
        uniform sampler2D texture0;
        uniform vec4 _FaceColor;
        uniform float _FaceDilate;
        uniform int outlineOn;
        uniform vec4 _OutlineColor;
        uniform float _OutlineWidth;
        uniform float _OutlineSoftness;
        uniform int underlayOn;
        uniform vec4 _UnderlayColor;
        uniform float _UnderlayOffsetX;
        uniform float _UnderlayOffsetY;
        uniform float _UnderlayDilate;
        uniform float _UnderlaySoftness;
        uniform vec2 texel;
        uniform float spread;
        uniform int grayOn;
        out vec4 finalColor;
        void main()
        {
            float d = texture(texture0, fragTexCoord).a;
            float aa = max(fwidth(d) * 0.75, 0.001);
            float faceEdge = 0.5 - _FaceDilate * 0.5;
            vec4 face = _FaceColor * fragColor;
            float faceA = smoothstep(faceEdge - aa, faceEdge + aa, d);
            vec4 c = vec4(face.rgb, face.a * faceA);
            if (outlineOn == 1 && _OutlineWidth > 0.0)
            {
                float outEdge = faceEdge - _OutlineWidth * 0.5;
                float soft = _OutlineSoftness * 0.5;
                float outA = smoothstep(outEdge - aa - soft, outEdge + aa, d);
                vec4 o = vec4(_OutlineColor.rgb, _OutlineColor.a * fragColor.a);
                c = vec4(mix(o.rgb, face.rgb, faceA), mix(o.a, face.a, faceA) * outA);
            }
            if (underlayOn == 1)
            {
                vec2 offset = vec2(_UnderlayOffsetX, _UnderlayOffsetY) * spread * texel;
                float u = texture(texture0, fragTexCoord - offset).a;
                float uEdge = 0.5 - _UnderlayDilate * 0.5;
                float soft = _UnderlaySoftness * 0.5;
                float uA = smoothstep(uEdge - aa - soft, uEdge + aa + soft, u) * _UnderlayColor.a * fragColor.a;
                float a = c.a + uA * (1.0 - c.a);
                vec3 rgb = (c.rgb * c.a + _UnderlayColor.rgb * uA * (1.0 - c.a)) / max(a, 0.0001);
                c = vec4(rgb, a);
            }
            if (grayOn == 1)
            {
                float g = dot(c.rgb, vec3(0.299, 0.587, 0.114));
                c.rgb = vec3(g);
            }
            finalColor = c;
        }
        """;
}
