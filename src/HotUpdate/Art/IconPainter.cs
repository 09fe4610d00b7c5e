/*
 * Paints one interface picture, picked by name, into a slot of the art atlas. A picture is a stack
 * of Fill calls, each taking a shape function that is negative inside the shape, and a colour or a
 * function giving one per point. Later fills lie over earlier ones, so their order is part of the
 * picture. Shapes combine by arithmetic: Min joins two, Max keeps their overlap, and Max with a
 * negated shape cuts that shape out. The slot spans about -1 to 1, with y growing upward.
 */
using Engine;
using static MergeGame.Art.Shapes;

namespace MergeGame.Art;

/// <summary>The interface's pictures: panels and buttons to tint, currency icons, the seal and the selection ring.</summary>
public static class IconPainter
{
    /// <summary>
    /// GameArt passes each entry of its Icons list here, so a name added there needs a case of the
    /// same spelling, or building the atlas throws.
    /// </summary>
    public static void Paint(Paint p, string name)
    {
        switch (name)
        {
            case "white":
                // A constant -1 counts as inside everywhere, so the whole slot is filled with no
                // edge.
                p.Fill((_, _) => -1f, Color.White);
                break;
            // Corner radii of the stretchable pictures must stay inside the borders GameArt gives
            // them: 0.45 of a 64-pixel half slot is about 29 pixels, within the panel's 48.
            case "panel":
                // White so Image.Color tints it; the rim is a touch darker so panels on panels stay apart.
                p.Fill((x, y) => RoundBox(x, y, 0, 0, 1f, 1f, 0.45f), new Color(0.86f, 0.86f, 0.9f, 1f));
                p.Fill((x, y) => RoundBox(x, y, 0, 0, 0.93f, 0.93f, 0.38f), Color.White);
                break;
            case "pill":
                p.Fill((x, y) => RoundBox(x, y, 0, 0, 1f, 1f, 0.7f), new Color(0.78f, 0.78f, 0.8f, 1f));
                // The face spans y from -0.84 to 1, which leaves the darker base showing as a lip
                // along the bottom.
                p.Fill((x, y) => RoundBox(x, y, 0, 0.08f, 1f, 0.92f, 0.66f), Color.White);
                p.Fill((x, y) => RoundBox(x, y, 0, 0.45f, 0.8f, 0.28f, 0.26f), new Color(1f, 1f, 1f, 0.35f));
                break;
            case "cell":
                p.Fill((x, y) => RoundBox(x, y, 0, 0, 1f, 1f, 0.35f), Color.White);
                break;
            case "coin":
                p.Fill((x, y) => Circle(x, y, 0, 0, 0.9f), new Color(0.85f, 0.55f, 0.08f, 1f));
                // Raising the face by 0.04 makes the rim thicker below (0.14) than above (0.06).
                p.Fill((x, y) => Circle(x, y, 0, 0.04f, 0.8f), new Color(1f, 0.8f, 0.2f, 1f));
                p.Fill((x, y) => Circle(x, y, 0, 0.04f, 0.56f), new Color(0.95f, 0.68f, 0.12f, 1f));
                p.Fill((x, y) => Star(x, y, 0, 0.04f, 0.42f, 5, 0.45f, MathF.PI / 2f), new Color(1f, 0.9f, 0.45f, 1f));
                break;
            case "diamond":
                // The corner lists of the diamond and the bolt run counter-clockwise; keep that
                // order when moving a point.
                p.Fill((x, y) => Convex(x, y, [new(-0.9f, 0.25f), new(0, -0.9f), new(0.9f, 0.25f), new(0.5f, 0.7f), new(-0.5f, 0.7f)]), new Color(0.15f, 0.5f, 0.9f, 1f));
                p.Fill((x, y) => Convex(x, y, [new(-0.75f, 0.25f), new(0, -0.72f), new(0.75f, 0.25f), new(0.42f, 0.58f), new(-0.42f, 0.58f)]), new Color(0.35f, 0.78f, 1f, 1f));
                p.Fill((x, y) => Convex(x, y, [new(-0.42f, 0.58f), new(-0.75f, 0.25f), new(0.75f, 0.25f), new(0.42f, 0.58f)]), new Color(0.7f, 0.93f, 1f, 1f));
                break;
            case "power":
                // A lightning bolt: two triangles meeting at the waist, with a darker rim.
                static float Bolt(float x, float y) => MathF.Min(
                    Convex(x, y, [new(0.45f, 0.95f), new(-0.5f, -0.12f), new(0.18f, -0.12f)]),
                    Convex(x, y, [new(-0.18f, 0.12f), new(-0.4f, -0.95f), new(0.5f, 0.12f)]));
                // Subtracting from the distance grows the shape by 0.09, which makes the rim;
                // adding 0.06 in the highlight shrinks it.
                p.Fill((x, y) => Bolt(x, y) - 0.09f, new Color(0.8f, 0.45f, 0.05f, 1f));
                p.Fill(Bolt, new Color(1f, 0.82f, 0.15f, 1f));
                // The second term is negative only right of x = -0.05, so the highlight stays on
                // that side of the bolt.
                p.Fill((x, y) => MathF.Max(Bolt(x, y) + 0.06f, -(x + 0.05f)), new Color(1f, 0.95f, 0.6f, 1f));
                break;
            case "exp":
                p.Fill((x, y) => Star(x, y, 0, 0, 0.95f, 5, 0.5f, MathF.PI / 2f), new Color(0.45f, 0.25f, 0.75f, 1f));
                p.Fill((x, y) => Star(x, y, 0, 0, 0.78f, 5, 0.5f, MathF.PI / 2f), new Color(0.7f, 0.5f, 1f, 1f));
                break;
            case "gear":
                p.Fill((x, y) =>
                {
                    // Starts at the largest float so that the first tooth always replaces it.
                    var teeth = float.MaxValue;
                    for (var i = 0; i < 8; i++)
                    {
                        var a = MathF.Tau * i / 8f;
                        var (c, s) = (MathF.Cos(a), MathF.Sin(a));
                        // The tooth is a box along the direction a.
                        teeth = MathF.Min(teeth, RoundBox((x * c) + (y * s), (-x * s) + (y * c), 0.72f, 0, 0.2f, 0.16f, 0.05f));
                    }

                    // Teeth reach from 0.52 to 0.92 and the disc to 0.66, so they overlap without
                    // a gap. The hole is cut last, from the joined shape.
                    return MathF.Max(MathF.Min(Circle(x, y, 0, 0, 0.66f), teeth), -Circle(x, y, 0, 0, 0.28f));
                }, new Color(0.35f, 0.4f, 0.5f, 1f));
                break;
            case "bag":
                // The handle is a full ring whose lower part is hidden by the body painted next;
                // the lock's shackle works the same way.
                p.Fill((x, y) => MathF.Max(Circle(x, y, 0, 0.42f, 0.4f), -Circle(x, y, 0, 0.42f, 0.26f)), new Color(0.7f, 0.3f, 0.2f, 1f));
                p.Fill((x, y) => RoundBox(x, y, 0, -0.3f, 0.78f, 0.6f, 0.2f), new Color(0.95f, 0.45f, 0.3f, 1f));
                p.Fill((x, y) => RoundBox(x, y, 0, -0.1f, 0.78f, 0.1f, 0.05f), new Color(0.8f, 0.3f, 0.2f, 1f));
                break;
            case "seal":
                // A frosted bubble with a net: the item shows through, plainly not free.
                p.Fill((x, y) => RoundBox(x, y, 0, 0, 0.96f, 0.96f, 0.3f), (x, y) =>
                {
                    var net = MathF.Min(MathF.Abs(((x + y) * 3.5f % 1f) - 0.5f), MathF.Abs(((x - y + 4f) * 3.5f % 1f) - 0.5f));
                    // Threads are nearly opaque at alpha 0.9, and the spaces between them stay at
                    // 0.45.
                    return net < 0.08f ? new Color(0.9f, 0.95f, 1f, 0.9f) : new Color(0.55f, 0.7f, 0.95f, 0.45f);
                });
                break;
            case "ring":
                // The absolute distance less 0.07 leaves a band on both sides of the box's edge.
                // Its outer side reaches 0.99, just within the slot.
                p.Fill((x, y) => MathF.Abs(RoundBox(x, y, 0, 0, 0.92f, 0.92f, 0.32f)) - 0.07f, new Color(1f, 0.92f, 0.35f, 1f));
                break;
            case "lock":
                p.Fill((x, y) => MathF.Max(Circle(x, y, 0, 0.2f, 0.45f), -Circle(x, y, 0, 0.2f, 0.28f)), new Color(0.55f, 0.58f, 0.65f, 1f));
                p.Fill((x, y) => RoundBox(x, y, 0, -0.35f, 0.62f, 0.48f, 0.12f), new Color(0.75f, 0.78f, 0.85f, 1f));
                p.Fill((x, y) => Circle(x, y, 0, -0.3f, 0.12f), new Color(0.35f, 0.38f, 0.45f, 1f));
                break;
            case "glow":
                // A circle of radius 0 gives the plain distance from the centre, so alpha falls
                // from 0.8 in the middle through 0.4 at 0.49 to 0 at the rim.
                p.Fill((x, y) => Circle(x, y, 0, 0, 0.98f), (x, y) => new Color(1f, 0.95f, 0.6f, Math.Clamp(1f - (Circle(x, y, 0, 0, 0) / 0.98f), 0f, 1f) * 0.8f));
                break;
            default:
                throw new ArgumentException("no icon " + name, nameof(name));
        }
    }
}
