/*
 * Paints a chain's items and its generator as layers of filled shapes, later ones over earlier
 * ones. Item derives size and colours from the level, lays a shadow, hands the body to the painter
 * of the chain's shape, then adds the crown and the badge on top. Generator paints a crate and
 * calls Item again at a smaller scale for the picture it carries. Body measures are fractions of
 * the radius r around the centre (ox, oy), so an item keeps its proportions at any scale. Results
 * depend only on the arguments and the constant digit table.
 */
using Engine;
using MergeGame.Rules;
using static MergeGame.Art.Shapes;

namespace MergeGame.Art;

/// <summary>
/// Draws the items of a chain: the chain's shape family gets richer with each level (more petals, sides or
/// points, a second body, a crown at the top), its colour walks along the hue wheel, and a badge shows the level.
/// </summary>
public static class ItemPainter
{
    // 3 x 5 digits, top row first, for the level badge.
    private static readonly string[] Digits =
    {
        "111101101101111", "010110010010111", "111001111100111", "111001111001111", "101101111001001",
        "111100111001111", "111100111101111", "111001010010010", "111101111101111", "111101111001111",
    };

    /// <summary>
    /// Levels count from 1. The centre and scale place the item within the slot; the defaults fill
    /// it.
    /// </summary>
    public static void Item(Paint p, ChainDef chain, int level, float scale = 1f, float ox = 0f, float oy = 0f, bool badge = true)
    {
        // Progress along the chain, 0 at the first level and 1 at the top. A chain of one level
        // would divide zero by zero, so it counts as the top.
        var t = chain.levels <= 1 ? 1f : (level - 1f) / (chain.levels - 1f);
        var hue = chain.hue + (level * 17f);
        var body = Hsv(hue, 0.55f + (0.35f * t), 0.95f);
        var dark = Hsv(hue, 0.75f, 0.55f);
        // At scale 1 the radius grows from 0.5 at the first level to 0.82 at the top, whatever the
        // chain's length.
        var r = (0.5f + (0.32f * t)) * scale;

        // A soft shadow under every item keeps it readable on light and dark cells alike.
        p.Fill((x, y) => Ellipse(x, y, ox, oy - (r * 0.92f), r * 0.8f, r * 0.22f), new Color(0f, 0f, 0f, 0.18f));
        switch (chain.shape)
        {
            case "flower":
                Flower(p, level, r, ox, oy, body, dark);
                break;
            case "gem":
                Gem(p, level, r, ox, oy, body, dark);
                break;
            case "star":
                StarItem(p, level, r, ox, oy, body, dark);
                break;
            // An unknown shape name is drawn as a round item instead of failing.
            default:
                Round(p, level, r, ox, oy, body, dark);
                break;
        }

        if (level == chain.levels)
        {
            // The top of the chain wears a small crown.
            var gold = new Color(1f, 0.82f, 0.2f, 1f);
            // The second term cuts the three-pointed star off below 0.8 r, leaving a flat base. At
            // scale 1 its tip ends at 0.779 + 0.22, about 0.999, so a larger radius or star would
            // leave the slot.
            p.Fill((x, y) => MathF.Max(Star(x, y, ox, oy + (r * 0.95f), 0.22f * scale, 3, 0.35f, MathF.PI / 2f), -(y - (oy + (r * 0.8f)))), gold);
        }

        if (badge)
        {
            Badge(p, level, ox + (0.6f * scale), oy - (0.6f * scale), 0.26f * scale);
        }
    }

    private static void Round(Paint p, int level, float r, float ox, float oy, Color body, Color dark)
    {
        // From level 5 a second body appears; both are reduced so that the pair stays about as
        // wide as the single one.
        var twin = level >= 5;
        var bodyR = twin ? r * 0.78f : r;
        float Body(float x, float y) => twin
            ? MathF.Min(Circle(x, y, ox - (r * 0.25f), oy - (r * 0.05f), bodyR), Circle(x, y, ox + (r * 0.28f), oy + (r * 0.08f), bodyR * 0.92f))
            : Circle(x, y, ox, oy - (r * 0.05f), bodyR);
        p.Fill(Body, dark);
        // Shrinking the same outline by 0.06 r leaves the dark fill visible as a rim. The mix with
        // white grows upward and to the left, towards the gloss spot.
        p.Fill((x, y) => Body(x, y) + (0.06f * r), (x, y) => Mix(body, Color.White, Math.Clamp((((y - oy) / r) * 0.35f) - (((x - ox) / r) * 0.15f) + 0.1f, 0f, 0.55f)));
        p.Fill((x, y) => Ellipse(x, y, ox - (r * 0.3f), oy + (r * 0.3f), r * 0.18f, r * 0.12f), new Color(1f, 1f, 1f, 0.75f));
        var leafColor = new Color(0.3f, 0.72f, 0.3f, 1f);
        var leaves = Math.Min(level, 3);
        for (var i = 0; i < leaves; i++)
        {
            // Centres the row on the item: two leaves sit at -0.16 r and 0.16 r, three at -0.32 r,
            // 0 and 0.32 r.
            var lx = ox + ((i - ((leaves - 1) / 2f)) * r * 0.32f);
            p.Fill((x, y) => Ellipse(x, y, lx, oy + (r * 0.98f), r * 0.16f, r * 0.28f), leafColor);
        }
    }

    private static void Flower(Paint p, int level, float r, float ox, float oy, Color body, Color dark)
    {
        var petals = 4 + level;
        var ring = r * 0.55f;
        // Petals get smaller as their number grows: 0.42 r for the 5 of level 1, 0.36 r for the 10
        // of level 6.
        var petalR = r * (0.3f + (0.6f / petals));
        float Petals(float x, float y)
        {
            var d = float.MaxValue;
            for (var i = 0; i < petals; i++)
            {
                // The quarter turn puts the first petal straight up.
                var a = (MathF.Tau * i / petals) + (MathF.PI / 2f);
                d = MathF.Min(d, Circle(x, y, ox + (MathF.Cos(a) * ring), oy + (MathF.Sin(a) * ring), petalR));
            }

            return d;
        }

        p.Fill(Petals, dark);
        // Radius 0 makes Circle the distance from the centre, so the white share falls from 0.35
        // in the middle to 0.05 at distance r.
        p.Fill((x, y) => Petals(x, y) + (0.05f * r), (x, y) => Mix(body, Color.White, Math.Clamp(0.35f - (Circle(x, y, ox, oy, 0) / r * 0.3f), 0f, 0.5f)));
        if (level >= 6)
        {
            // Later flowers grow a second, smaller crown of petals.
            var inner = Hsv(0, 0, 1f, 0.85f);
            for (var i = 0; i < petals; i++)
            {
                // The half step sets each inner petal between two outer ones, 18 degrees round
                // when there are 10.
                var a = (MathF.Tau * (i + 0.5f) / petals) + (MathF.PI / 2f);
                var (px, py) = (ox + (MathF.Cos(a) * ring * 0.6f), oy + (MathF.Sin(a) * ring * 0.6f));
                p.Fill((x, y) => Circle(x, y, px, py, petalR * 0.45f), Mix(body, inner, 0.5f));
            }
        }

        // Painted after the petals so that it covers the place where they meet.
        p.Fill((x, y) => Circle(x, y, ox, oy, r * 0.3f), new Color(0.98f, 0.78f, 0.2f, 1f));
        p.Fill((x, y) => Circle(x, y, ox - (r * 0.08f), oy + (r * 0.08f), r * 0.12f), new Color(1f, 0.93f, 0.6f, 1f));
    }

    private static void Gem(Paint p, int level, float r, float ox, float oy, Color body, Color dark)
    {
        // Level 1 gives a triangle, the fewest sides a polygon can have, and each level adds one.
        var sides = 2 + level;
        var angle = MathF.PI / 2f;
        p.Fill((x, y) => Polygon(x, y, ox, oy, r, sides, angle), dark);
        p.Fill((x, y) => Polygon(x, y, ox, oy, r * 0.9f, sides, angle), body);
        // Facets: a lighter inner face and a bright upper half.
        p.Fill((x, y) => Polygon(x, y, ox, oy, r * 0.52f, sides, angle), Mix(body, Color.White, 0.35f));
        // Keeps only the part above oy + 0.1 r, and uses the face's own 0.9 r outline so the shine
        // stays off the dark rim.
        p.Fill((x, y) => MathF.Max(Polygon(x, y, ox, oy, r * 0.9f, sides, angle), -(y - oy - (r * 0.1f))), new Color(1f, 1f, 1f, 0.22f));
        p.Fill((x, y) => Ellipse(x, y, ox - (r * 0.25f), oy + (r * 0.35f), r * 0.12f, r * 0.07f), new Color(1f, 1f, 1f, 0.85f));
    }

    private static void StarItem(Paint p, int level, float r, float ox, float oy, Color body, Color dark)
    {
        // Integer division adds a point on every odd level: levels 1 and 2 have 4, levels 3 and 4
        // have 5.
        var points = 3 + ((level + 1) / 2);
        var angle = MathF.PI / 2f;
        if (level >= 5)
        {
            // The halo goes under the star and fades from alpha 0.45 at the centre to 0 at r.
            p.Fill((x, y) => Circle(x, y, ox, oy, r), (x, y) => new Color(body.r, body.g, body.b, Math.Clamp(0.45f - (Circle(x, y, ox, oy, 0) / r * 0.45f), 0f, 0.45f)));
        }

        p.Fill((x, y) => Star(x, y, ox, oy, r, points, 0.48f, angle), dark);
        p.Fill((x, y) => Star(x, y, ox, oy, r * 0.88f, points, 0.48f, angle), (x, y) => Mix(body, Color.White, Math.Clamp(0.45f - (Circle(x, y, ox, oy, 0) / r * 0.5f), 0f, 0.6f)));
        if (level % 2 == 0)
        {
            // Even levels share their point count with the level before, and this inner star tells
            // them apart. Half a step of turn aims its tips at the outer star's notches.
            p.Fill((x, y) => Star(x, y, ox, oy, r * 0.35f, points, 0.5f, angle + (MathF.PI / points)), new Color(1f, 1f, 1f, 0.8f));
        }
    }

    /// <summary>A chain's generator: a crate in the chain's colour carrying its first item, with a plus.</summary>
    public static void Generator(Paint p, ChainDef chain)
    {
        var wood = Hsv(chain.hue, 0.45f, 0.62f);
        var light = Hsv(chain.hue, 0.3f, 0.88f);
        p.Fill((x, y) => Ellipse(x, y, 0, -0.86f, 0.78f, 0.12f), new Color(0f, 0f, 0f, 0.2f));
        p.Fill((x, y) => RoundBox(x, y, 0, -0.3f, 0.82f, 0.5f, 0.16f), wood);
        p.Fill((x, y) => RoundBox(x, y, 0, -0.3f, 0.72f, 0.4f, 0.1f), light);
        p.Fill((x, y) => RoundBox(x, y, 0, -0.3f, 0.72f, 0.06f, 0.03f), wood);
        // Shows level 3, or the top level of a shorter chain, which then wears its crown. Painted
        // after the crate so that it stands in front, and without a badge.
        Item(p, chain, Math.Min(3, chain.levels), 0.55f, 0f, 0.38f, badge: false);
        var green = new Color(0.25f, 0.72f, 0.32f, 1f);
        p.Fill((x, y) => Circle(x, y, 0.62f, 0.62f, 0.3f), Color.White);
        p.Fill((x, y) => Circle(x, y, 0.62f, 0.62f, 0.24f), green);
        // Two crossed bars joined by Min form the plus.
        p.Fill((x, y) => MathF.Min(RoundBox(x, y, 0.62f, 0.62f, 0.15f, 0.045f, 0.02f), RoundBox(x, y, 0.62f, 0.62f, 0.045f, 0.15f, 0.02f)), Color.White);
    }

    /// <summary>A dark round badge with the level in white pixel digits.</summary>
    public static void Badge(Paint p, int level, float cx, float cy, float r)
    {
        p.Fill((x, y) => Circle(x, y, cx, cy, r), Color.White);
        p.Fill((x, y) => Circle(x, y, cx, cy, r * 0.82f), new Color(0.22f, 0.2f, 0.35f, 1f));
        // One digit only: a level above 9 shows 9.
        var glyph = Digits[Math.Clamp(level, 0, 9)];
        var cell = r * 0.3f;
        for (var row = 0; row < 5; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                // Glyphs are read row by row, so row 2, column 1 is character 7, the middle of the
                // digit.
                if (glyph[(row * 3) + col] == '1')
                {
                    // Column 1 and row 2 fall on the badge's centre; rows count downward while y
                    // grows upward, hence 2 - row.
                    var (gx, gy) = (cx + ((col - 1) * cell), cy + ((2 - row) * cell));
                    // A half size of 0.56 cell, more than half a cell, makes neighbouring blocks
                    // overlap into unbroken strokes.
                    p.Fill((x, y) => RoundBox(x, y, gx, gy, cell * 0.56f, cell * 0.56f, cell * 0.15f), Color.White);
                }
            }
        }
    }
}
