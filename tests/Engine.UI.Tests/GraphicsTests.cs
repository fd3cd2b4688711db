/*
 * Checks what textures, atlases, images, labels, masks, sprite renderers and materials hand to the
 * renderer. The drawing tests share one path: build a UiScene, add graphics under a canvas or a
 * camera, call Frame, then read the draw commands in Host.LastFrame, whose order is the drawing
 * order. Boxes are placed from the bottom left with y going up, while command bounds count y down
 * from the top, so a box at y with height h on a 600-high surface appears at 600 - y - h. The
 * header, atlas and rich text tests need no scene and call their types directly.
 */
using System.Drawing;
using System.Numerics;
using Novaro.Engine.Graphics;
using Novaro.Engine.Rendering;

namespace Novaro.Engine.UI.Tests;

public sealed class GraphicsTests
{
    /// <summary>
    /// Builds the first 33 bytes of a PNG: the 8-byte signature, then an IHDR chunk of length 13
    /// with its type, data and checksum. Everything after the height stays zero, the checksum
    /// included, so a reader that verified the checksum or the bit depth would reject this data.
    /// </summary>
    private static byte[] PngHeader(int width, int height)
    {
        var bytes = new byte[33];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(bytes, 0);
        // IHDR data starts at offset 16 with the width, followed by the height at 20, both
        // big-endian as PNG requires.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), height);
        return bytes;
    }

    /// <summary>
    /// Segment lengths count their own two bytes, so the APP0 length of 4 leaves two bytes of
    /// payload to jump over. The FFC0 frame header stores a precision byte, then height before
    /// width, each as two big-endian bytes: 300 × 1200 gives 04 B0 for the height and 01 2C for the
    /// width. A reader that swapped the two would fail on this non-square size.
    /// </summary>
    private static byte[] JpegHeader(int width, int height) =>
    [
        0xFF, 0xD8, 0xFF, 0xE0, 0, 4, 0, 0, // an APP0 segment to skip
        0xFF, 0xC0, 0, 11, 8, (byte)(height >> 8), (byte)height, (byte)(width >> 8), (byte)width, 1, 1, 0x11, 0,
    ];

    [Theory]
    [InlineData("png", 640, 480)]
    [InlineData("jpeg", 300, 1200)]
    public void Textures_take_their_size_from_the_image_header(string format, int width, int height)
    {
        var texture = Texture.FromEncoded(format == "png" ? PngHeader(width, height) : JpegHeader(width, height));
        Assert.Equal((width, height), (texture.Width, texture.Height));
        // Four bytes that match neither signature must raise FormatException rather than yield a
        // texture of some default size.
        Assert.Throws<FormatException>(() => Texture.FromEncoded([1, 2, 3, 4]));
    }

    [Fact]
    public void Atlases_find_sprites_by_name_and_refuse_rects_outside_the_texture()
    {
        // 4 × 4 pixels at four bytes each make the 64 bytes.
        var atlas = new SpriteAtlas(Texture.FromPixels(4, 4, new byte[64]), "icons");
        var star = atlas.Add("star", new RectangleF(0, 0, 2, 2));
        Assert.Same(star, atlas.GetSprite("star"));
        Assert.Null(atlas.GetSprite("moon"));
        // Uv is the pixel rect divided by the texture size: 2 / 4 = 0.5 on both axes.
        Assert.Equal(new RectangleF(0, 0, 0.5f, 0.5f), star.Uv);
        // The rect (2, 2, 2, 2) ends exactly at the 4-pixel edge and is valid, so the repeated
        // name alone causes the exception. Assert.Throws wants the exact type, which keeps this
        // case apart from the out-of-range one below, where 2 + 4 = 6 passes the edge.
        Assert.Throws<ArgumentException>(() => atlas.Add("star", new RectangleF(2, 2, 2, 2)));
        Assert.Throws<ArgumentOutOfRangeException>(() => atlas.Add("big", new RectangleF(2, 2, 4, 4)));
    }

    [Fact]
    public void Images_draw_simple_sliced_and_filled_and_raw_images_their_uv_rect()
    {
        using var scene = new UiScene(800, 600);
        var canvas = scene.OverlayCanvas();
        var texture = Texture.FromPixels(32, 32, new byte[32 * 32 * 4]);
        // The same bordered sprite serves the simple and the sliced image, so the image type
        // decides between Quad and NineSlice, not the presence of a border.
        var framed = new Sprite(texture, new RectangleF(0, 0, 32, 32), new Vector2(0.5f), border: new Vector4(8, 8, 8, 8));
        var simple = UiScene.Box("simple", canvas.Rect, 0, 0, 100, 50);
        simple.Sprite = framed;
        var sliced = UiScene.Box("sliced", canvas.Rect, 0, 100, 200, 60);
        sliced.Sprite = framed;
        sliced.Type = ImageType.Sliced;
        var filled = UiScene.Box("filled", canvas.Rect, 0, 200, 100, 20);
        // No sprite is set here; a filled image still draws, with its bounds cut to the filled
        // part.
        filled.Type = ImageType.Filled;
        filled.FillAmount = 0.25f;
        var raw = UiScene.Rect("raw", canvas.Rect, 0, 300, 50, 50).SceneObject.AddComponent<RawImage>();
        raw.Texture = texture;
        raw.UvRect = new RectangleF(0.5f, 0, 0.5f, 1);
        scene.Frame();

        var frame = scene.Host.LastFrame;
        // Commands come in creation order. The tops are 600 - 0 - 50 = 550, 600 - 100 - 60 = 440
        // and 600 - 200 - 20 = 380, and the filled box keeps 100 × 0.25 = 25 of its width,
        // measured from the left.
        Assert.Collection(frame.Where(c => c.Kind is DrawCommandKind.Quad or DrawCommandKind.NineSlice),
            c => Assert.Equal((DrawCommandKind.Quad, new RectangleF(0, 550, 100, 50)), (c.Kind, c.Bounds)),
            c =>
            {
                Assert.Equal((DrawCommandKind.NineSlice, new RectangleF(0, 440, 200, 60)), (c.Kind, c.Bounds));
                Assert.Equal(new Vector4(8, 8, 8, 8), c.Border);
            },
            c => Assert.Equal((DrawCommandKind.Quad, new RectangleF(0, 380, 25, 20)), (c.Kind, c.Bounds)),
            c => Assert.Equal((texture, new RectangleF(0.5f, 0, 0.5f, 1)), (c.Texture, c.Uv)));

        // Takes the size from the sprite's 32 × 32 pixels, replacing the 100 × 50 set at creation;
        // the new size is readable without another frame.
        simple.SetNativeSize();
        Assert.Equal(new Vector2(32, 32), simple.Rect.Size);
    }

    [Fact]
    public void Rich_text_styles_runs_with_colour_bold_and_size_and_keeps_unknown_tags_as_text()
    {
        // Colour nests inside bold, so "c" carries both, and closing the tags returns "d" to plain
        // weight. The unknown <x> and the </b> that closes nothing stay as literal text and join
        // "e" in a single run.
        var runs = RichText.Parse("a<b>b<color=#ff0000>c</color></b><size=30>d</size><x>e</b>");
        Assert.Equal(
        [
            new RichText.Run("a", null, false, null), new RichText.Run("b", null, true, null),
            new RichText.Run("c", new ColorRgba(255, 0, 0), true, null), new RichText.Run("d", null, false, 30),
            new RichText.Run("<x>e</b>", null, false, null),
        ], runs);
        Assert.Equal([new RichText.Run("<b>x</b>", null, false, null)], RichText.Parse("<b>x</b>", richText: false));
    }

    [Fact]
    public void Labels_draw_styled_pieces_wrap_at_their_width_and_report_preferred_sizes()
    {
        using var scene = new UiScene(800, 600);
        var canvas = scene.OverlayCanvas();
        var label = UiScene.Rect("label", canvas.Rect, 0, 0, 100, 100).SceneObject.AddComponent<Label>();
        label.FontSize = 20;
        label.Text = "<b>Hi</b> <color=#00ff00>中文</color>";
        scene.Frame();

        var texts = scene.Host.LastFrame.Where(c => c.Kind == DrawCommandKind.Text).ToList();
        // The space has neither the bold of the run before it nor the colour of the one after, so
        // it forms a piece of its own.
        Assert.Equal(["Hi", " ", "中文"], texts.Select(t => t.Text));
        Assert.True(texts[0].Bold);
        Assert.Equal(new ColorRgba(0, 255, 0), texts[2].Color);
        Assert.Equal(500, texts[0].Bounds.Y); // top of a 100-high rect at the bottom of a 600 surface
        // Approximate font: half an em for Latin, a full em for CJK.
        Assert.Equal(20 + 10 + 40, label.PreferredWidth);

        label.Text = "one two three";
        label.Rect.SizeDelta = new Vector2(70, 100);
        // At 10 px a character "one two" is exactly 70 wide and still fits, while adding "three"
        // would not. TrimEnd keeps the check independent of whether a piece carries the space at
        // the break. No frame runs after the change, so reading the pieces must itself bring the
        // layout up to date.
        Assert.Equal(["one two", "three"], label.LaidOutPieces.Select(p => p.TrimEnd()));
        // Two lines of 24 each, which is 1.2 times the font size of 20.
        Assert.Equal(2 * 24, label.PreferredHeight, 3);
    }

    [Fact]
    public void A_rect_mask_clips_drawing_to_its_screen_rect_and_culls_what_lies_wholly_outside()
    {
        using var scene = new UiScene(800, 600);
        var canvas = scene.OverlayCanvas();
        var mask = UiScene.Box("mask", canvas.Rect, 100, 100, 200, 100);
        mask.SceneObject.AddComponent<RectMask>();
        UiScene.Box("inside", mask.Rect, 10, 10, 50, 50);
        // Starts at x = 100 + 300 = 400, past the mask's right edge at 300, so no command may
        // appear for it.
        UiScene.Box("outside", mask.Rect, 300, 10, 50, 50);
        UiScene.Box("after", canvas.Rect, 0, 0, 10, 10);
        scene.Frame();

        var commands = scene.Host.LastFrame.Where(c => c.Kind is DrawCommandKind.Quad or DrawCommandKind.Clip).ToList();
        // The mask's own box is drawn before the clip begins, and a Clip command with thickness -1
        // ends the clip ahead of "after". Without that end, the box at the bottom left corner
        // would be clipped away, as it lies outside the mask.
        Assert.Collection(commands,
            c => Assert.Equal((DrawCommandKind.Quad, new RectangleF(100, 400, 200, 100)), (c.Kind, c.Bounds)),
            c => Assert.Equal((DrawCommandKind.Clip, new RectangleF(100, 400, 200, 100)), (c.Kind, c.Bounds)),
            c => Assert.Equal((DrawCommandKind.Quad, new RectangleF(110, 440, 50, 50)), (c.Kind, c.Bounds)),
            c => Assert.Equal((DrawCommandKind.Clip, -1f), (c.Kind, c.Thickness)),
            c => Assert.Equal((DrawCommandKind.Quad, new RectangleF(0, 590, 10, 10)), (c.Kind, c.Bounds)));
    }

    [Fact]
    public void A_sprite_renderer_draws_its_sprite_through_each_camera_at_its_world_place()
    {
        using var scene = new UiScene(800, 600);
        var camera = UiScene.Camera("cam", 0);
        camera.OrthographicSize = 3; // 100 px per unit on a 600 px target
        var texture = Texture.FromPixels(50, 100, new byte[50 * 100 * 4]);
        var obj = new Scene.SceneObject("sprite");
        obj.Transform.LocalPosition = new Vector3(1, 1, 0);
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = new Sprite(texture, new RectangleF(0, 0, 50, 100), new Vector2(0.5f), pixelsPerUnit: 50);
        renderer.FlipX = true;
        scene.Frame();

        var quad = Assert.Single(scene.Host.LastFrame, c => c.Kind == DrawCommandKind.Quad);
        // 1 × 2 units centred on (1, 1): x 450..550, y (up) 300..500, so 100..300 from the top.
        Assert.Equal(new RectangleF(450, 100, 100, 200), quad.Bounds);
        // Flipping leaves the bounds alone and mirrors the texture coordinates: they start at the
        // right edge, 1, and run with width -1 back to 0.
        Assert.Equal(new RectangleF(1, 0, -1, 1), quad.Uv);
        Assert.Same(texture, quad.Texture);
    }

    /// <summary>
    /// Three kinds of drawing share one material here: a nine-slice, the separate quads of a slice
    /// without its centre, and text. A box without a material sits beside them to show that the
    /// material doesn't leak into later commands.
    /// </summary>
    [Fact]
    public void A_graphic_with_a_material_draws_all_it_draws_with_it_and_one_without_draws_the_default_look()
    {
        using var scene = new UiScene();
        var canvas = scene.OverlayCanvas();
        var material = new Material(new Shader("tint", "void main() {}"), "tinted", new Dictionary<string, Vector4> { ["u_params"] = new(1, 2, 3, 4) });
        var framed = new Sprite(Texture.FromPixels(8, 8, new byte[8 * 8 * 4]), new RectangleF(0, 0, 8, 8), new Vector2(0.5f), border: new Vector4(2));
        var sliced = UiScene.Box("sliced", canvas.Rect, 0, 0, 100, 100);
        sliced.Sprite = framed;
        sliced.Type = ImageType.Sliced;
        sliced.Material = material;
        // With FillCenter off, the image can't go out as one NineSlice command. It is drawn as the
        // 3 × 3 slices less the middle one, which gives the 8 textured quads counted below.
        var hollow = UiScene.Box("hollow", canvas.Rect, 0, 200, 100, 100);
        (hollow.Sprite, hollow.Type, hollow.FillCenter, hollow.Material) = (framed, ImageType.Sliced, false, material);
        var label = UiScene.Rect("label", canvas.Rect, 200, 0, 200, 40).SceneObject.AddComponent<Label>();
        (label.Text, label.Material) = ("shaded", material);
        UiScene.Box("plain", canvas.Rect, 400, 0, 100, 100);
        scene.Frame();

        var drawn = scene.Host.LastFrame;
        Assert.Contains(drawn, c => c.Kind == DrawCommandKind.NineSlice && c.Material == material);
        Assert.Equal(8, drawn.Count(c => c.Kind == DrawCommandKind.Quad && c.Texture == framed.Texture && c.Material == material));
        Assert.Contains(drawn, c => c.Kind == DrawCommandKind.Text && c.Text == "shaded" && c.Material == material);
        // The plain box has no sprite either, so a null texture and a null material together
        // identify its quad.
        Assert.Contains(drawn, c => c.Kind == DrawCommandKind.Quad && c.Texture is null && c.Material is null);
        Assert.DoesNotContain(drawn, c => c.Material is not null && c.Material != material);
        Assert.Equal(new Vector4(1, 2, 3, 4), material.Values["u_params"]);
    }
}
