using System.Numerics;
using ModCompanion.Desktop.Rendering;
using ModCompanion.Engine.Core;
using ModCompanion.Engine.Layout;
using ModCompanion.Engine.Logging;
using ModCompanion.Engine.Rendering;
using SDL;
using static SDL.SDL3;

namespace ModCompanion.Desktop.Tests;

/// <summary>
/// A skin's face as the 3D model draws it (its corners a hair inside its texels, as the model sets them),
/// through SDL's software renderer, the window's where there is no GPU: every texel of the face shows, each
/// as wide as the others, as OpenGL draws it.
/// </summary>
public sealed unsafe class MeshDrawTests
{
    // The default window, half a pixel per layout unit; the face 224 units square in its middle.
    private const int PerTexel = 14, Left = 270 - 4 * PerTexel, Top = 480 - 4 * PerTexel;

    [Fact]
    public void A_face_shows_all_its_texels_at_one_size()
    {
        var assets = Path.Combine(AppContext.BaseDirectory, "content", "assets");
        using var skin = SdlRenderer.DecodePicture(Path.Combine(assets, "sldrog1.png"))!;
        var surface = SDL_CreateSurface(540, 960, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888);
        var renderer = SDL_CreateSoftwareRenderer(surface);
        Assert.True(renderer != null, SDL_GetError());
        try
        {
            using var text = new TextRasterizer();
            var loop = new FrameLoop(new ManualClock(), new Log());
            var scene = new LayoutLoader(new ComponentRegistry()).Parse("""
                objects:
                  - name: Model
                    rect: {x: 0, y: 0, w: 224, h: 224}
                """, "mesh.yaml", loop);
            var mesh = scene.Root.Find("Model")!.AddComponent(new TriangleMesh { Picture = "sldrog1.png" });
            // The head's front: texels 8 to 16 across and down.
            const float hair = 0.01f, t = 1 / 64f;
            mesh.Reserve(4, 6);
            mesh.VertexBuffer[0] = new MeshVertex(new Vector2(0, 0), new Vector2((8 + hair) * t, (8 + hair) * t), 1);
            mesh.VertexBuffer[1] = new MeshVertex(new Vector2(1, 0), new Vector2((16 - hair) * t, (8 + hair) * t), 1);
            mesh.VertexBuffer[2] = new MeshVertex(new Vector2(1, 1), new Vector2((16 - hair) * t, (16 - hair) * t), 1);
            mesh.VertexBuffer[3] = new MeshVertex(new Vector2(0, 1), new Vector2((8 + hair) * t, (16 - hair) * t), 1);
            int[] order = [0, 1, 2, 0, 2, 3];
            order.CopyTo(mesh.IndexBuffer);
            mesh.Commit(4, 6);
            loop.Scenes.Show(scene);
            using var drawer = new SdlRenderer(renderer, assets, text, new Log());
            drawer.Draw(scene);
            SDL_FlushRenderer(renderer);
            var wrong = 0;
            (int X, int Y)? first = null;
            // The middle of each screen texel: its edges may round either way.
            for (var ty = 0; ty < 8; ty++)
                for (var tx = 0; tx < 8; tx++)
                    for (var dy = 2; dy < PerTexel - 2; dy++)
                        for (var dx = 2; dx < PerTexel - 2; dx++)
                        {
                            byte r, g, b, a;
                            SDL_ReadSurfacePixel(surface, Left + tx * PerTexel + dx, Top + ty * PerTexel + dy, &r, &g, &b, &a);
                            var want = skin.GetPixel(8 + tx, 8 + ty);
                            if (Math.Max(Math.Abs(r - want.Red), Math.Max(Math.Abs(g - want.Green), Math.Abs(b - want.Blue))) > 2)
                            {
                                wrong++;
                                first ??= (tx, ty);
                            }
                        }
            Assert.True(wrong == 0, $"{wrong} pixels show another texel, the first in texel {first}");
        }
        finally
        {
            SDL_DestroyRenderer(renderer);
            SDL_DestroySurface(surface);
        }
    }
}
