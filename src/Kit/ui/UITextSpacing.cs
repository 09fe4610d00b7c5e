using Engine;
using Engine.UI;

namespace DuzeRuv.DERIZed;

/// <summary>Adds letter spacing to a plain text label, line by line, keeping the label's horizontal alignment.</summary>
[AddComponentMenu("DuzeRuv/UI/Effect/UITextSpacing")]
[RequireComponent(typeof(Text))]
[DisallowMultipleComponent]
public class UITextSpacing : MeshEffect
{
    [SerializeField]
    [Label("Spacing")]
    [FormerlySerializedAs("Spacing")]
    private float m_fSpacing = 1f;

    /// <summary>Horizontal alignment of the label's lines.</summary>
    public enum HorizontalAligmentType
    {
        Left = 0,
        Center = 1,
        Right = 2,
    }

    /// <inheritdoc/>
    public override void ModifyMesh(MeshBuilder builder)
    {
        if (!IsActive() || builder.VertexCount == 0)
        {
            return;
        }

        var text = GetComponent<Text>();
        if (text is null)
        {
            Log.Error("Missing Text component");
            return;
        }

        var k = 1f;
        var font = text.Font;
        if (font is not null && font.FaceInfo.PointSize != 0)
        {
            k = (float)text.FontSize / font.FaceInfo.PointSize;
        }

        var alignment = text.Alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => HorizontalAligmentType.Left,
            TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => HorizontalAligmentType.Center,
            _ => HorizontalAligmentType.Right,
        };

        var stream = new List<UIVertex>();
        builder.GetTriangleStream(stream);
        var texts = text.Content.Split('\n');
        var lines = new Line[texts.Length];
        for (var i = 0; i < texts.Length; i++)
        {
            var start = i == 0 ? 0 : lines[i - 1].EndVertexIndex + 1;

            // Every line but the last also owns the quad of the newline that ends it.
            lines[i] = i < texts.Length - 1 ? new Line(start, texts[i].Length + 1) : new Line(start, texts[i].Length);
        }

        var s = k * m_fSpacing;
        for (var l = 0; l < lines.Length; l++)
        {
            var line = lines[l];
            var span = line.EndVertexIndex - line.StartVertexIndex + (l == lines.Length - 1 ? 6 : 0);
            for (var j = line.StartVertexIndex; j <= line.EndVertexIndex; j++)
            {
                if (j < 0 || j >= stream.Count)
                {
                    continue;
                }

                var q = (j - line.StartVertexIndex) / 6;
                var dx = alignment switch
                {
                    HorizontalAligmentType.Left => s * q,
                    HorizontalAligmentType.Center => s * ((span / 6 % 2 == 0 ? 0.5f : 0f) + (q - span / 12)),
                    _ => s * ((j - span - line.StartVertexIndex) / 6 + 1),
                };

                var v = stream[j];
                v.position.x += dx;
                stream[j] = v;

                // Stream entries 3 and 5 of a quad repeat corners 2 and 0; entry 4 is corner 3.
                var corner = (j % 6) switch { 0 => 0, 1 => 1, 2 => 2, 4 => 3, _ => -1 };
                var index = j / 6 * 4 + corner;
                if (corner >= 0 && index < builder.VertexCount)
                {
                    builder.SetVertex(v, index);
                }
            }
        }
    }

    /// <summary>One line of the label as a range of triangle-stream entries, six per character.</summary>
    public class Line
    {
        public Line(int startVertexIndex, int length)
        {
            StartVertexIndex = startVertexIndex;
            VertexCount = 6 * length;
            EndVertexIndex = StartVertexIndex + 6 * length - 1;
        }

        /// <summary>First stream entry of the line.</summary>
        public int StartVertexIndex { get; }

        /// <summary>Last stream entry of the line (inclusive).</summary>
        public int EndVertexIndex { get; }

        /// <summary>Stream entries of the line.</summary>
        public int VertexCount { get; }
    }
}
