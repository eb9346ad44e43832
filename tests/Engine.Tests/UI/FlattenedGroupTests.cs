/*
 * Checks that a FlattenedGroup, which draws its children as one picture, shows what they would
 * show by themselves, and counts how often it paints. The tests add the group to the Figure of a
 * small scene, run frames, change a pose or a child, then compare pixels, draw commands and the
 * Paints counter. A first picture is painted and shown within one frame, while a repaint after a
 * change is shown a frame later, so the number of frames run between steps matters. The hosts are
 * made with the software renderer because pixels are read back.
 */
using System.Numerics;
using Tamblewick.Engine.Tests.Pictures;

namespace Tamblewick.Engine.Tests.UI;

/// <summary>A group drawn as one picture of its children: what it shows, and when it is painted again.</summary>
public sealed class FlattenedGroupTests
{
    /// <summary>
    /// Figure covers x 100.25 to 300.25 and y 50 to 350, and Hat its top left 100 x 50. Hat is half
    /// transparent over Body, so blending inside the picture counts, and the quarter pixel in x
    /// tests a place off the pixel grid.
    /// </summary>
    private const string Scene = """
        <Element name="S">
          <Canvas />
          <Element name="Figure" anchor="0,0" pivot="0,0" pos="100.25,50" size="200,300">
            <Element name="Body" anchor="stretch"><Image color="#3060C0" /></Element>
            <Element name="Hat" anchor="0,1" pivot="0,1" size="100,50"><Image color="#FF000080" /></Element>
          </Element>
        </Element>
        """;

    /// <summary>
    /// Reads one pixel of the rendered frame, with y counted from the bottom. It needs a host made
    /// with draw: true, as there is no renderer to read from otherwise.
    /// </summary>
    private static Color Pixel(LayoutHost host, int x, int y) =>
        host.Host.Renderer!.ReadPixels(new RectInt(x, y, 1, 1)).GetPixel(0, 0);

    [Fact]
    public void Children_drawn_as_one_picture_look_as_they_do_drawn_one_by_one()
    {
        using var host = new LayoutHost(new Vector2(400, 400), draw: true);
        var figure = host.AddRoot(Scene).Find("Figure")!;
        host.Frames();
        // In order: Body alone, Hat over Body, Body to the right of Hat, just inside two opposite
        // corners, and a point outside the figure.
        var points = new[] { (150, 200), (120, 330), (250, 330), (101, 51), (299, 349), (50, 50) };
        var oneByOne = points.Select(p => Pixel(host, p.Item1, p.Item2)).ToList();

        figure.AddComponent<FlattenedGroup>();
        host.Frames();

        // Body and Hat would give two commands by themselves; the group must leave one.
        Assert.Single(host.Host.Frame.LastDrawList.Commands, c => c.Kind is DrawKind.Quad or DrawKind.Solid);
        for (var i = 0; i < points.Length; i++)
            PictureTestHost.AssertColor(oneByOne[i], Pixel(host, points[i].Item1, points[i].Item2));
    }

    [Fact]
    public void Posing_or_moving_the_group_paints_nothing_new_and_a_changed_child_paints_it_again()
    {
        using var host = new LayoutHost(new Vector2(400, 400), draw: true);
        var figure = host.AddRoot(Scene).Find("Figure")!;
        var group = figure.AddComponent<FlattenedGroup>();
        host.Frames();
        Assert.Equal(1, group.Paints);

        group.Pivot = new Vector2(0.5f, 0);
        group.Scale = new Vector2(1.1f, 0.9f);
        group.Offset = new Vector2(0, 20);
        group.Degrees = 10;
        figure.RectTransform.AnchoredPosition += new Vector2(30.25f, 0);
        // The second frame gives a repaint wrongly started by the new pose time to show up in
        // Paints.
        host.Frames(2);
        // The figure's left edge is now 130.5 and its bottom centre 230.5. Scaled, it is 220 wide
        // from 120.5, and its bottom is lifted from 50 to 70. With the border the picture is 206 x
        // 306, drawn as 226.6 x 275.4, and the border itself scales to 3.3 and 2.7.
        var quad = Assert.Single(host.Host.Frame.LastDrawList.Commands);
        // Scaled around the bottom centre and lifted; the picture has a border of 3 transparent pixels.
        Assert.Equal((120.5f - 3.3f, 70 - 2.7f, 226.6f, 275.4f, 10f), (quad.Dest.X, quad.Dest.Y, quad.Dest.Width, quad.Dest.Height, quad.Rotation), new Near());
        Assert.Equal(1, group.Paints);

        var shown = group.Picture!;
        figure.Find("Hat")!.GetComponent<Image>()!.Color = Color.Green;
        host.Frames();
        // The change is painted beside the frame, which still shows the last picture whole; the next frame shows it.
        Assert.Equal((1, false), (group.Paints, shown.IsReleased));
        Assert.Same(shown, Assert.Single(host.Host.Frame.LastDrawList.Commands).Texture);
        host.Frames();
        Assert.Equal((2, true), (group.Paints, shown.IsReleased));
        Assert.Same(group.Picture, Assert.Single(host.Host.Frame.LastDrawList.Commands).Texture);
        // Less the border of 3, this is (50, 275) in the figure, the middle of Hat, counted from
        // the bottom left.
        PictureTestHost.AssertColor(Color.Green, group.Picture!.GetPixel(53, 278));
    }

    [Fact]
    public void A_child_moved_and_recoloured_is_painted_again_in_its_old_and_new_place_as_a_whole_painting_would_show_it()
    {
        using var host = new LayoutHost(new Vector2(400, 400), draw: true);
        var figure = host.AddRoot(Scene).Find("Figure")!;
        var group = figure.AddComponent<FlattenedGroup>();
        host.Frames();
        // Moves Hat from x 0 to 100, y 250 to 300 in the figure to x 60 to 160, y 130 to 180. The
        // two places don't overlap, so the old one must be cleared and the new one painted.
        static void Change(Element figure)
        {
            var hat = figure.Find("Hat")!;
            hat.RectTransform.AnchoredPosition += new Vector2(60, -120);
            hat.GetComponent<Image>()!.Color = new Color(0, 1, 0, 0.5f);
        }
        Change(figure);
        host.Frames(2);
        Assert.Equal(2, group.Paints);

        // The same children painted whole, by a group that never showed them otherwise.
        var other = host.AddRoot(Scene).Find("Figure")!;
        // The change comes before the group is added, so its first painting already has Hat in the
        // new place and serves as the reference.
        Change(other);
        var whole = other.AddComponent<FlattenedGroup>();
        host.Frames();
        Assert.Equal(1, whole.Paints);
        // Compares the raw bytes of both pictures, so a difference of one step in a single channel
        // fails.
        Assert.True(group.Picture!.Bitmap.GetPixelSpan().SequenceEqual(whole.Picture!.Bitmap.GetPixelSpan()));
    }

    [Fact]
    public void A_picture_released_while_the_group_paints_it_is_still_painted_whole()
    {
        using var host = new LayoutHost(new Vector2(400, 400), draw: true);
        var figure = host.AddRoot(Scene).Find("Figure")!;
        var group = figure.AddComponent<FlattenedGroup>();
        host.Frames();
        var hat = figure.Find("Hat")!.GetComponent<Image>()!;
        var picture = new Texture2D(4, 4);
        picture.Fill(Color.Green);
        hat.Sprite = Sprite.Create(picture);
        // A white tint leaves the sprite's own green unchanged, so the pixel read at the end can
        // be compared with it.
        hat.Color = Color.White;
        host.Frames();
        // Taken off and released at once, as the next tap does with a part, while the figure with it may still be
        // painting: the next frame shows that figure whole.
        hat.Enabled = false;
        picture.Dispose();
        host.Frames();
        Assert.Equal(2, group.Paints);
        // The point is inside Hat: this frame still shows the figure as it was before Hat was
        // disabled, with the released sprite's pixels in it.
        PictureTestHost.AssertColor(Color.Green, Pixel(host, 150, 330));
    }

    [Fact]
    public void A_group_at_the_place_of_a_destroyed_one_shows_its_kept_picture_while_its_children_draw_the_same()
    {
        using var host = new LayoutHost(new Vector2(400, 400), draw: true);
        Element Open() => host.AddRoot(Scene).Find("Figure")!;
        var figure = Open();
        var first = figure.AddComponent<FlattenedGroup>();
        host.Frames();
        var picture = first.Picture!;

        // No frame runs between destroying the old root and opening the new one, so the next frame
        // meets both changes together.
        EngineObject.Destroy(figure.Parent);
        var again = Open().AddComponent<FlattenedGroup>();
        host.Frames();
        // Zero paints shows that the new group took over the old picture and did not paint an
        // equal one.
        Assert.Equal((0, false), (again.Paints, picture.IsReleased));
        Assert.Same(picture, again.Picture);

        // Something else drawn: the kept picture is let go and a new one painted.
        EngineObject.Destroy(again.Element.Parent);
        var changed = Open();
        changed.Find("Hat")!.GetComponent<Image>()!.Color = Color.Green;
        var third = changed.AddComponent<FlattenedGroup>();
        host.Frames();
        Assert.Equal(1, third.Paints);
        Assert.True(picture.IsReleased);
    }

    [Fact]
    public void A_turned_figure_shows_a_part_moved_to_rows_and_columns_where_it_had_no_pixels_as_its_whole_rectangle_drawn_would()
    {
        const string tall = """
            <Element name="S">
              <Canvas />
              <Element name="Figure" anchor="0,0" pivot="0,0" pos="100,60" size="400,520">
                <Element name="Body" anchor="0.5,0.5" size="60,300"><Image color="#3060C0" /></Element>
                <Element name="Hat" anchor="0,1" pivot="0,1" size="80,40"><Image color="#FF000080" /></Element>
              </Element>
            </Element>
            """;
        using var host = new LayoutHost(new Vector2(640, 640), draw: true);
        var figure = host.AddRoot(tall).Find("Figure")!;
        var group = figure.AddComponent<FlattenedGroup>();
        group.Degrees = 4;
        host.Frames(2);

        // Hat goes to x 300 to 380, y 40 to 80 in the figure. Body covers x 170 to 230, y 110 to
        // 410, and Hat came from the top left corner, so these rows and columns were empty before.
        figure.Find("Hat")!.RectTransform.AnchoredPosition += new Vector2(300, -440);
        host.Frames(3);

        Assert.Equal(2, group.Paints);
        // Renders the same draw list again without skipping transparent rows. If the host's
        // renderer kept outdated bounds of the picture's visible pixels, the moved Hat would be
        // cut off there and the frames would differ.
        using var whole = new SoftwareRenderer { SkipsTransparentRows = false };
        whole.Render(host.Host.Frame.LastDrawList, 640, 640);
        var shown = ((SoftwareRenderer)host.Host.Renderer!).Frame!;
        Assert.True(shown.GetPixelSpan().SequenceEqual(whole.Frame!.GetPixelSpan()));
    }

    /// <summary>
    /// Allows for float rounding in the scaled place and size, while the rotation, passed on
    /// unchanged, must match exactly.
    /// </summary>
    private sealed class Near : IEqualityComparer<(float, float, float, float, float)>
    {
        public bool Equals((float, float, float, float, float) a, (float, float, float, float, float) b) =>
            MathF.Abs(a.Item1 - b.Item1) < 1e-3f && MathF.Abs(a.Item2 - b.Item2) < 1e-3f && MathF.Abs(a.Item3 - b.Item3) < 1e-3f &&
            MathF.Abs(a.Item4 - b.Item4) < 1e-3f && a.Item5 == b.Item5;

        public int GetHashCode((float, float, float, float, float) v) => 0;
    }
}
