using SkiaSharp;

namespace ContentGen;

/// <summary>
/// Paints a 64 x 64 skin in the game's layout: head, body, arms and legs as boxes of six faces each, with the
/// overlay layer (hat, jacket, sleeves, trousers) where the character has horns, armour or a cape. Also draws
/// the character's front and back from the skin, the way the game puts the faces together.
/// </summary>
public static class SkinPainter
{
    // (u, v) of each box's unfolded faces and its size (w, h, d), base layer; the overlay sits at the second (u, v).
    private readonly record struct Part(int U, int V, int W, int H, int D, int OU, int OV);

    private static readonly Part Head = new(0, 0, 8, 8, 8, 32, 0);
    private static readonly Part Body = new(16, 16, 8, 12, 4, 16, 32);
    private static readonly Part RightArm = new(40, 16, 4, 12, 4, 40, 32);
    private static readonly Part LeftArm = new(32, 48, 4, 12, 4, 48, 48);
    private static readonly Part RightLeg = new(0, 16, 4, 12, 4, 0, 32);
    private static readonly Part LeftLeg = new(16, 48, 4, 12, 4, 0, 48);
    private static readonly Part SlimRightArm = RightArm with { W = 3 };
    private static readonly Part SlimLeftArm = LeftArm with { W = 3 };

    private static (Part Right, Part Left) Arms(bool slim) => slim ? (SlimRightArm, SlimLeftArm) : (RightArm, LeftArm);

    public static SKBitmap Paint(Skin s, int seed)
    {
        var bmp = new SKBitmap(new SKImageInfo(64, 64, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        bmp.Erase(SKColors.Transparent);
        var p = new Pixels(bmp, seed);
        var (rightArm, leftArm) = Arms(s.Slim);
        foreach (var part in new[] { Head, Body, rightArm, leftArm, RightLeg, LeftLeg })
            Box(p, part.U, part.V, part, s.Scales);

        // Scales: a darker diamond pattern over the body and limbs.
        var dark = Pixels.Shade(s.Scales, -40);
        foreach (var part in new[] { Body, rightArm, leftArm, RightLeg, LeftLeg })
            ForFaces(part.U, part.V, part, (x, y, w, h) =>
            {
                for (var j = 0; j < h; j++)
                    for (var i = 0; i < w; i++)
                        if ((i + j * 2) % 4 == 0) p.Set(x + i, y + j, dark);
            });

        // Belly plates down the front of the body.
        var (fx, fy) = Front(Body, Body.U, Body.V);
        for (var j = 1; j < 12; j += 2) p.Fill(fx + 2, fy + j, 4, 1, s.Belly, 8);

        // Face: snout, nostrils, eyes with a slit.
        var (hx, hy) = Front(Head, Head.U, Head.V);
        p.Fill(hx + 2, hy + 5, 4, 3, Pixels.Shade(s.Scales, 25), 6);
        p.Set(hx + 3, hy + 6, SKColors.Black);
        p.Set(hx + 4, hy + 6, SKColors.Black);
        foreach (var ex in new[] { 1, 5 })
        {
            p.Fill(hx + ex, hy + 3, 2, 1, s.Eyes, 0);
            p.Set(hx + ex + (ex == 1 ? 1 : 0), hy + 3, SKColors.Black);
        }
        p.Fill(hx, hy + 2, 8, 1, Pixels.Shade(s.Scales, -55), 4); // brow

        // Overlay: horns on the hat layer, armour on jacket and sleeves, a cape on the jacket's back.
        var (ohx, ohy) = Front(Head, Head.OU, Head.OV);
        foreach (var hx2 in new[] { 0, 7 })
            p.Fill(ohx + hx2, ohy, 1, 3, s.Horns, 10);
        // Each horn is capped on the hat's top where it meets the front (the top's last row): a mark anywhere
        // else on that raised face would float above the head.
        var (tx, ty) = Top(Head, Head.OU, Head.OV);
        foreach (var hx2 in new[] { 0, 7 })
            p.Fill(tx + hx2, ty + Head.D - 1, 1, 1, s.Horns, 10);
        if (s.Crown) p.Fill(ohx + 1, ohy, 6, 1, SKColor.Parse("#F2C230"), 10);

        var (jx, jy) = Front(Body, Body.OU, Body.OV);
        p.Fill(jx, jy, 8, 2, s.Armor, 12); // shoulder plate
        p.Fill(jx, jy + 8, 8, 1, Pixels.Shade(s.Armor, -30), 6); // belt
        foreach (var arm in new[] { rightArm, leftArm })
        {
            var (ax, ay) = Front(arm, arm.OU, arm.OV);
            p.Fill(ax, ay, arm.W, 3, s.Armor, 12);
        }
        if (s.Cape)
        {
            var (bx, by) = Back(Body, Body.OU, Body.OV);
            p.Fill(bx, by, 8, 12, Pixels.Shade(s.Armor, -20), 10);
        }
        foreach (var leg in new[] { RightLeg, LeftLeg })
        {
            var (lx, ly) = Front(leg, leg.U, leg.V);
            p.Fill(lx, ly + 10, 4, 2, Pixels.Shade(s.Scales, -70), 4); // claws
        }
        return bmp;
    }

    /// <summary>The character seen from the front or the back, 16 x 32 pixels: overlays drawn over the base layer.</summary>
    public static SKBitmap View(SKBitmap skin, bool front, bool slim)
    {
        var (rightArm, leftArm) = Arms(slim);
        // Slim arms hang from the shoulders: a pixel in from the picture's edges.
        var (leftArmX, rightArmX) = slim ? (1, 12) : (0, 12);
        var view = new SKBitmap(new SKImageInfo(16, 32, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        view.Erase(SKColors.Transparent);
        // From the front the character's right side is on the viewer's left; from the back, the other way round.
        var layout = new (Part Part, int X, int Y)[]
        {
            (Head, 4, 0), (Body, 4, 8),
            (front ? rightArm : leftArm, leftArmX, 8), (front ? leftArm : rightArm, rightArmX, 8),
            (front ? RightLeg : LeftLeg, 4, 20), (front ? LeftLeg : RightLeg, 8, 20),
        };
        foreach (var overlay in new[] { false, true })
            foreach (var (part, x, y) in layout)
            {
                var (u, v) = overlay ? (part.OU, part.OV) : (part.U, part.V);
                var (sx, sy) = front ? Front(part, u, v) : Back(part, u, v);
                for (var j = 0; j < part.H; j++)
                    for (var i = 0; i < part.W; i++)
                    {
                        var c = skin.GetPixel(sx + i, sy + j);
                        if (c.Alpha > 0) view.SetPixel(x + i, y + j, c);
                    }
            }
        return view;
    }

    private static void Box(Pixels p, int u, int v, Part part, SKColor c)
    {
        ForFaces(u, v, part, (x, y, w, h) => p.Fill(x, y, w, h, c));
    }

    /// <summary>The six faces of a box unfolded from (u, v): top and bottom above, then right, front, left, back.</summary>
    private static void ForFaces(int u, int v, Part part, Action<int, int, int, int> face)
    {
        var (w, h, d) = (part.W, part.H, part.D);
        face(u + d, v, w, d);
        face(u + d + w, v, w, d);
        face(u, v + d, d, h);
        face(u + d, v + d, w, h);
        face(u + d + w, v + d, d, h);
        face(u + d + w + d, v + d, w, h);
    }

    private static (int, int) Front(Part part, int u, int v) => (u + part.D, v + part.D);

    private static (int, int) Back(Part part, int u, int v) => (u + part.D + part.W + part.D, v + part.D);

    private static (int, int) Top(Part part, int u, int v) => (u + part.D, v);
}
