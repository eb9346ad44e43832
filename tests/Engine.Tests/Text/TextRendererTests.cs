/*
 * Checks text from layout to pixels: line breaking, best-fit sizing, reading direction, glyph
 * shaping, font fallback, rasterising and the raster cache. Most tests build a TextRequest with
 * the Request helper, then either inspect the lines and size that TextLayout.Create chose or
 * render a texture and measure its ink with InkBounds. Several best-fit tests find the expected
 * size by trying each whole size with best fit turned off, so the search is compared with a plain
 * scan. The raster cache is static and shared between tests, so the test that counts its entries
 * clears it first.
 */
using SkiaSharp;
using Tamblewick.Engine.Tests.Pictures;

namespace Tamblewick.Engine.Tests.Text;

public sealed class TextRendererTests : IDisposable
{
    /// <summary>
    /// Used by the requests that don't bring their own font, so that sizes and widths within a test
    /// are comparable.
    /// </summary>
    private static readonly FontAsset Sans = new() { Name = "Sans", Families = ["DejaVu Sans"] };
    private readonly PictureTestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The size serves as both the font size and the best-fit maximum, with 8 as the minimum. With
    /// bestFit left false the text is laid out at the given size; with it true the result lies
    /// between 8 and that size.
    /// </summary>
    private static TextRequest Request(string text, int w = 200, int h = 60, float size = 24, TextAlign align = TextAlign.MiddleCenter,
        bool wrap = false, bool bestFit = false, Color? color = null) =>
        new(text, Sans, size, color ?? Color.Black, align, wrap, bestFit, 8, size, w, h);

    /// <summary>The leftmost and rightmost columns with ink, and the highest and lowest rows (y up).</summary>
    private static (int Left, int Right, int Bottom, int Top) InkBounds(Texture2D t)
    {
        // The bounds start outside the texture and close in on each inked pixel. A texture without
        // ink therefore returns Right and Top as -1, which other tests use as the sign of a blank
        // raster. Alpha up to 0.3 is ignored, so faint smoothed edges don't widen the result.
        int l = t.Width, r = -1, b = t.Height, top = -1;
        for (var x = 0; x < t.Width; x++)
            for (var y = 0; y < t.Height; y++)
                if (t.GetPixel(x, y).A > 0.3f)
                {
                    l = Math.Min(l, x); r = Math.Max(r, x); b = Math.Min(b, y); top = Math.Max(top, y);
                }
        return (l, r, b, top);
    }

    [Fact]
    public void TextRasterisesAtExactlyTheBoxSizeInItsColour()
    {
        var colour = new Color(0.2f, 0.4f, 0.8f, 1);
        var texture = TextRenderer.Render(Request("Hello Tamblewick", 230, 70, color: colour));

        Assert.Equal((230, 70), (texture.Width, texture.Height));
        var ink = InkBounds(texture);
        Assert.True(ink.Right > ink.Left, "no ink");
        // Takes the most opaque pixel, since smoothed edge pixels are only partly covered and
        // would not show the full text colour.
        var solid = Enumerable.Range(0, texture.Width).SelectMany(x => Enumerable.Range(0, texture.Height).Select(y => texture.GetPixel(x, y)))
            .MaxBy(c => c.A);
        Assert.True(solid.A > 0.95f);
        PictureTestHost.AssertColor(colour, solid, 4f / 255);
    }

    [Fact]
    public void First_labels_asked_for_in_a_batch_are_painted_with_it_and_look_as_painted_alone()
    {
        var alone = TextRenderer.Rasterise(Request("Batched label", color: Color.Red));

        // While the batch is open, Render hands out textures of the right size that are still
        // blank; Finish paints them. The ink is therefore checked once before and once after it,
        // and the count of 2 shows that both labels were queued.
        var batch = RasterBatch.Begin();
        var batched = TextRenderer.Render(Request("Batched label", color: Color.Red));
        var other = TextRenderer.Render(Request("Another one"));
        Assert.Equal(2, batch.Count);
        Assert.Equal((-1, -1), (InkBounds(batched).Right, InkBounds(other).Right));
        batch.Finish();

        Assert.Equal(InkBounds(alone), InkBounds(batched));
        Assert.True(InkBounds(other).Right > 0);
        // The texture painted by the batch is also the cached one, so an equal request afterwards
        // gets the same instance.
        Assert.Same(batched, TextRenderer.Render(Request("Batched label", color: Color.Red)));
        // Rasterise gave this test a texture of its own, so the test releases it.
        alone.Dispose();
    }

    [Fact]
    public void EqualRequestsShareOneRasterAndOtherColoursGetTheirOwn()
    {
        var a = TextRenderer.Render(Request("Same"));
        // A separate FontAsset with another name but the same families must still hit the cache:
        // neither the identity nor the name of the asset may tell two requests apart.
        var b = TextRenderer.Render(Request("Same") with { Font = new FontAsset { Name = "Other load", Families = ["DejaVu Sans"] } });
        var red = TextRenderer.Render(Request("Same", color: Color.Red));

        Assert.Same(a, b);
        Assert.NotSame(a, red);
    }

    [Theory]
    [InlineData(TextAlign.UpperLeft, -1, 1)]
    [InlineData(TextAlign.MiddleCenter, 0, 0)]
    [InlineData(TextAlign.LowerRight, 1, -1)]
    public void AlignmentPlacesTheTextInTheBox(TextAlign align, int horizontal, int vertical)
    {
        var ink = InkBounds(TextRenderer.Render(Request("Mid", 300, 150, align: align)));

        var leftGap = ink.Left;
        // The last column of the 300 wide box is 299 and the last row of the 150 high box is 149,
        // so each gap counts the empty pixels on that side.
        var rightGap = 299 - ink.Right;
        var bottomGap = ink.Bottom;
        var topGap = 149 - ink.Top;
        Assert.Equal(horizontal, Sign(leftGap - rightGap));
        // Rows count upwards, so text at the top leaves the larger gap below and gives +1, while
        // text at the bottom gives -1.
        Assert.Equal(vertical, Sign(bottomGap - topGap));
    }

    /// <summary>
    /// Treats gaps that differ by up to 12 pixels as centred, because glyph shapes rarely fill
    /// their line evenly. A difference of 10 gives 0 and one of -40 gives -1.
    /// </summary>
    private static int Sign(int difference) => Math.Abs(difference) <= 12 ? 0 : Math.Sign(difference);

    [Fact]
    public void BestFitShrinksLongTextUntilItFitsAndKeepsTheMaximumWhenThereIsRoom()
    {
        var text = "A rather long label that cannot fit at its largest size";
        var tight = Request(text, 220, 60, size: 48, wrap: true, bestFit: true);
        var roomy = Request("Short", 600, 200, size: 48, wrap: true, bestFit: true);

        var shrunk = TextLayout.Create(tight);
        var (w, h) = TextRenderer.Measure(tight);

        Assert.InRange(shrunk.FontSize, 8, 47);
        // Half a pixel of slack allows for fractional text measurements.
        Assert.True(w <= 220.5f && h <= 60.5f, $"measured {w}x{h}");
        Assert.True(shrunk.Lines.Count > 1);
        // Pinning both limits to one size above the chosen one leaves best fit no choice. That
        // size must overflow, which proves the chosen size was the largest that fits and not
        // merely one that does.
        Assert.False(TextLayout.Create(tight with { MaxFontSize = shrunk.FontSize + 1, MinFontSize = shrunk.FontSize + 1 }).FitsIn(220, 60));
        Assert.Equal(48, TextLayout.Create(roomy).FontSize);
    }

    [Theory]
    [InlineData("Save and send")]
    [InlineData("Speichern & hochladen")]
    [InlineData("Nu permite")]
    [InlineData("Save the picture and send it to the server before you go home")]
    public void BestFitKeepsAShortLabelOnOneLineUnlessWrappingMakesItMuchLarger(string text)
    {
        var label = Request(text, 300, 150, size: 60, wrap: true, bestFit: true);
        var oneLineSize = TextLayout.Create(label with { Wrap = false }).FontSize;
        // Walks the sizes from 60 down to 8 and takes the first that fits without splitting a
        // word. Best fit is off so that each probe is laid out at exactly its own size.
        var wrappedSize = Enumerable.Range(8, 53).Reverse().First(size =>
        {
            var layout = TextLayout.Create(label with { BestFit = false, FontSize = size });
            return layout.FitsIn(300, 150) && !layout.BrokeWords;
        });

        var chosen = TextLayout.Create(label);

        // One line is kept while its size is at least 85% of the wrapped size. If wrapping allowed
        // 40, the limit would be 34: a one-line size of 35 stays on one line, and 33 gives way to
        // the wrapped layout.
        var keepsOneLine = oneLineSize >= 0.85f * wrappedSize;
        Assert.Equal(keepsOneLine, chosen.Lines.Count == 1);
        Assert.Equal(keepsOneLine ? oneLineSize : wrappedSize, chosen.FontSize);
    }

    /// <summary>
    /// A best-fit label that fills its box keeps every mark: its ink is as tall as the same lines' ink drawn at the
    /// same size in a box with room to spare (the app's rounded font, whose ascent is below its capitals' marks).
    /// </summary>
    [Theory]
    [InlineData("Überrasch mich!", 130, 92, TextAlign.UpperCenter, "Comfortaa")]
    [InlineData("Überrasch mich!", 65, 46, TextAlign.UpperCenter, "Comfortaa")]
    [InlineData("Åben Ärmel", 260, 60, TextAlign.MiddleCenter, "Comfortaa")]
    [InlineData("Çiçekli Ş", 260, 60, TextAlign.LowerCenter, "Comfortaa")]
    [InlineData("فاجِئْني!", 140, 60, TextAlign.MiddleCenter, "Noto Sans Arabic")]
    public void BestFitLeavesRoomForMarksAboveAndBelowTheLetters(string text, int w, int h, TextAlign align, string family)
    {
        var font = new FontAsset { Name = family, Families = [family], Bold = true };
        var label = new TextRequest(text, font, 40, Color.Black, align, true, true, 8, 80, w, h, 0.9f);
        var size = TextLayout.Create(label).FontSize;
        // Uses the size best fit chose and the same width, so the lines break alike, but three
        // times the height, so nothing is cut off at the top or bottom.
        var roomy = label with { BestFit = false, FontSize = size, BoxHeight = h * 3, Align = TextAlign.MiddleCenter };

        var fitted = InkBounds(TextRenderer.Render(label));
        var whole = InkBounds(TextRenderer.Render(roomy));

        // Compares ink heights and not positions, since the two boxes differ in height and may
        // differ in alignment. A clipped mark would make the fitted ink shorter.
        Assert.Equal(whole.Top - whole.Bottom, fitted.Top - fitted.Bottom);
    }

    [Fact]
    public void WrappingBreaksAtSpacesAndInsideWordsTooWideForTheBox()
    {
        var wrapped = TextLayout.Create(Request("one two three four five six", 120, 400, wrap: true));
        var longWord = TextLayout.Create(Request("Supercalifragilisticexpialidocious", 120, 400, wrap: true));
        var unwrapped = TextLayout.Create(Request("one two three four five six", 120, 400));
        var paragraphs = TextLayout.Create(Request("first\nsecond", 300, 400));

        Assert.True(wrapped.Lines.Count > 1);
        Assert.All(wrapped.Lines, l => Assert.True(l.Width <= 120));
        // Joining the lines with single spaces gives back the text, so the space at a break
        // belongs to neither line and no word is lost.
        Assert.Equal("one two three four five six", string.Join(" ", wrapped.Lines.Select(l => string.Concat(l.Runs.Select(r => r.Text)))));
        Assert.True(longWord.Lines.Count > 1);
        Assert.All(longWord.Lines, l => Assert.True(l.Width <= 120));
        Assert.Single(unwrapped.Lines);
        Assert.Equal(2, paragraphs.Lines.Count);
        // The line feed starts a new line even with wrapping off, and the second line must add
        // real height.
        Assert.True(paragraphs.Height > unwrapped.Height * 1.5f);
    }

    /// <summary>Lines may end after a hyphen between letters, not before a short ending, in a box as wide as the given text.</summary>
    [Theory]
    [InlineData("Surprends-moi\u00a0!", "Surprends-", "Surprends-|moi\u00a0!")]
    [InlineData("Ein Comic-Avatar", "Ein Comic-", "Ein Comic-|Avatar")]
    [InlineData("Deine E-Mail", "Deine E-", "Deine|E-Mail")]
    [InlineData("Un album într-un loc", "Un album într-", "Un album|într-un loc")]
    [InlineData("Seite 12-15 lesen", "Seite 12-", "Seite|12-15|lesen")]
    public void WrappingMayEndALineAfterAHyphenBetweenLetters(string text, string boxText, string expected)
    {
        // Makes the box just wide enough for boxText, rounded up with one pixel to spare. In the
        // cases that keep "E-Mail", "într-un" and "12-15" whole, the part up to the hyphen would
        // have fitted, so width is not what prevents the break.
        var width = (int)MathF.Ceiling(TextLayout.Create(Request(boxText, 2000, 100, size: 30)).Width) + 1;

        var layout = TextLayout.Create(Request(text, width, 400, size: 30, wrap: true));

        Assert.Equal(expected, string.Join("|", layout.Lines.Select(LineText)));
        Assert.False(layout.BrokeWords);
    }

    [Fact]
    public void A_hyphenated_best_fit_label_takes_two_lines_at_a_much_larger_size_than_one()
    {
        var label = Request("Surprends-moi\u00a0!", 200, 92, size: 40, wrap: true, bestFit: true);

        var layout = TextLayout.Create(label);

        Assert.Equal("Surprends-|moi\u00a0!", string.Join("|", layout.Lines.Select(LineText)));
        // The same 85% rule seen from the other side: two lines win only above the one-line size
        // divided by 0.85. A one-line size of 25 would need more than 29.4.
        Assert.True(layout.FontSize > TextLayout.Create(label with { Wrap = false }).FontSize / 0.85f);
    }

    /// <summary>
    /// Mixes short words with one very long word, so that narrow boxes have to split a word while
    /// wide ones need not.
    /// </summary>
    private const string Paragraph =
        "Welcome aboard! Before you play, a grown-up should read how we keep your pictures safe, what we count to " +
        "make the app better and how to ask us anything. Supercalifragilisticexpialidocious words get broken, short ones never.";

    private static string LineText(TextLine line) => string.Concat(line.Runs.Select(r => r.Text));

    [Theory]
    [InlineData(90)]
    [InlineData(180)]
    [InlineData(333)]
    [InlineData(700)]
    public void WrappedLinesEachTakeAsManyWordsAsFit(int width)
    {
        var layout = TextLayout.Create(Request(Paragraph, width, 2000, size: 22, wrap: true));
        var lines = layout.Lines.Select(LineText).ToList();

        // Spaces are removed from both sides because those at breaks are dropped; all other
        // characters must survive once and in order.
        Assert.Equal(Paragraph.Replace(" ", ""), string.Concat(lines).Replace(" ", ""));
        Assert.All(layout.Lines, l => Assert.True(l.Width <= width, $"'{LineText(l)}' is {l.Width} wide"));
        // Stops before the last line, which has no following word to test against.
        for (var i = 0; i + 1 < lines.Count; i++)
        {
            // A line ending inside a word is a piece of a broken word; any other line could not take the next word.
            if (!Paragraph.Contains(lines[i] + " ")) continue;
            var longer = lines[i] + " " + lines[i + 1].Split(' ')[0];
            // Measured without wrapping. If the line plus the next word fitted the width, the line
            // was ended too early.
            Assert.False(TextLayout.Create(Request(longer, width, 2000, size: 22)).Width <= width, $"'{longer}' fits in {width}");
        }
    }

    [Theory]
    [InlineData(900, 500, 24, 40)]
    [InlineData(420, 300, 14, 60)]
    [InlineData(260, 900, 10, 90)]
    [InlineData(1000, 90, 8, 40)]
    public void BestFitOfAParagraphIsTheLargestWholeSizeThatFits(int w, int h, int min, int max)
    {
        var request = new TextRequest(Paragraph, Sans, max, Color.Black, TextAlign.UpperLeft, true, true, min, max, w, h, 1.15f);
        // A size counts only if the whole paragraph fits and no word was split, since splitting
        // the long word could otherwise make a larger size pass.
        bool Fits(int size)
        {
            var layout = TextLayout.Create(request with { BestFit = false, FontSize = size });
            return layout.FitsIn(w, h) && !layout.BrokeWords;
        }
        // Tries the sizes from max downwards and stops at the first that fits. For 24 to 40 that
        // is at most 17 layouts. First throws if none fits, so each case needs a box that holds
        // the text at some size in its range.
        var largest = Enumerable.Range(min, max - min + 1).Reverse().First(Fits);

        Assert.Equal(largest, TextLayout.Create(request).FontSize);
    }

    [Fact]
    public void WrappedArabicKeepsItsFirstWordsOnTheTopLineAtItsRightEnd()
    {
        var layout = TextLayout.Create(Request("واحد اثنان ثلاثة أربعة خمسة ستة", 120, 400, wrap: true));

        Assert.True(layout.Lines.Count > 1);
        var top = layout.Lines[0];
        Assert.All(top.Runs, r => Assert.True(r.RightToLeft));
        // Run text is kept in reading order, so the first word of the sentence stands at the start
        // of the string although it is drawn at the right end.
        Assert.StartsWith("واحد", string.Concat(top.Runs.Select(r => r.Text)));
        Assert.Equal("واحد اثنان ثلاثة أربعة خمسة ستة", string.Join(" ", layout.Lines.Select(l => string.Concat(l.Runs.Select(r => r.Text)))));
    }

    /// <summary>Runs in display order, left to right (each run's text in reading order): a right-to-left line puts
    /// its first words rightmost, but keeps Latin words and numbers reading left to right inside it.</summary>
    [Theory]
    [InlineData("أنا أحب Tamblewick جدا", " جدا|Tamblewick|أنا أحب ")]
    [InlineData("عمري 12 سنة", " سنة|12|عمري ")]
    [InlineData("Hello مرحبا world", "Hello |مرحبا| world")]
    [InlineData("plain text", "plain text")]
    public void LinesAreOrderedForDisplayByDirection(string text, string expected)
    {
        // The paragraph direction is found first because it decides the order of the runs. Each
        // run is a start and length in the original text, so cutting it out leaves its letters in
        // reading order.
        var rtl = Bidi.IsRightToLeftParagraph(text);
        var runs = Bidi.VisualRuns(text, rtl).Select(r => text.Substring(r.Start, r.Length));
        Assert.Equal(expected, string.Join("|", runs));
    }

    [Fact]
    public void HarfBuzzJoinsArabicLettersAndKernsLatin()
    {
        using var font = TextLayout.CreateFont(FontResolver.Resolve(Sans), 40);
        // Lam and alef form one ligature glyph; a word of joined letters is narrower than its letters one by one.
        Assert.Single(GlyphShaper.Shape("لا", 0, 2, font, rightToLeft: true).Glyphs);
        var word = GlyphShaper.Shape("سلام", 0, 4, font, rightToLeft: true).Width;
        var letters = "سلام".Sum(c => GlyphShaper.Shape(c.ToString(), 0, 1, font, rightToLeft: true).Width);
        // The margin of one pixel keeps rounding differences from passing as joined letters.
        Assert.True(word < letters - 1, $"joined {word}, isolated {letters}");
        var kerned = GlyphShaper.Shape("AV", 0, 2, font, rightToLeft: false).Width;
        var apart = GlyphShaper.Shape("A", 0, 1, font, false).Width + GlyphShaper.Shape("V", 0, 1, font, false).Width;
        Assert.True(kerned < apart, $"kerned {kerned}, apart {apart}");
    }

    [Fact]
    public void ArabicDrawsInkRightAlignedWhereTheLabelAsksForIt()
    {
        var ink = InkBounds(TextRenderer.Render(Request("مرحبا بكم", 400, 80, align: TextAlign.MiddleRight)));
        // Ink must reach the last few columns of the 400 wide box and leave the left part empty,
        // so text that is centred or spread over the box fails.
        Assert.True(ink.Right > 390 && ink.Left > 150, $"ink {ink.Left}..{ink.Right}");
    }

    [Fact]
    public void MissingFamiliesFallBackToTheSystemUiFontSayingSoOnceAndMissingGlyphsToAnotherSystemFont()
    {
        // Takes the rounded families out of the lookup within this block, so that the unknown name
        // falls through to the system font.
        using (FontResolver.Without([.. FontResolver.RoundedFamilies]))
        {
            // Without the app's family and any rounded one, the system's UI font (fontconfig's sans-serif) serves.
            var name = "No Such Family " + Guid.NewGuid().ToString("N");
            // The random name can't have been resolved earlier in the run, so its log line is new.
            // It is resolved twice, yet only one line may appear.
            var missing = FontResolver.Resolve(new FontAsset { Families = [name] });
            FontResolver.Resolve(new FontAsset { Families = [name] });
            using var systemUi = SKFontManager.Default.MatchFamily("sans-serif");
            Assert.Equal(systemUi.FamilyName, missing.FamilyName);
            Assert.Single(EngineHost.Current.Log.Lines, l => l == $"[Fonts] {name}: using {systemUi.FamilyName}");
        }

        // A family without Arabic letters still shows shaped Arabic through per-character fallback.
        var latinOnly = FontResolver.Resolve(new FontAsset { Families = ["Comfortaa", "URW Bookman"] });
        using var font = TextLayout.CreateFont(latinOnly, 20);
        var arabic = FontResolver.ForCharacter(font, '\u0645', false);
        Assert.Same(latinOnly, FontResolver.ForCharacter(font, 'A', false));
        // If the resolved font already has the Arabic letter U+0645, no fallback is needed, so the
        // check applies only when the glyph is missing.
        if (!font.ContainsGlyph('\u0645'))
        {
            Assert.NotSame(latinOnly, arabic);
            using var fallback = TextLayout.CreateFont(arabic, 20);
            Assert.True(fallback.ContainsGlyph('\u0645'));
        }
    }

    [Fact]
    public void EmptyTextGivesAClearRasterOfTheBoxSize()
    {
        var texture = TextRenderer.Render(Request("", 30, 20));

        Assert.Equal((30, 20), (texture.Width, texture.Height));
        // A right bound of -1 means no pixel passed the ink threshold.
        Assert.Equal(-1, InkBounds(texture).Right);
    }

    [Fact]
    public void TheCacheEvictsOldRastersButNeverOnesOfTheCurrentFrame()
    {
        // Empties the shared cache so that entries from other tests don't affect which rasters are
        // evicted.
        TextRenderer.ClearCache();
        var first = TextRenderer.Render(Request("label 0", 40, 20));
        var thisFrame = new List<Texture2D> { first };
        // With the first label this makes Capacity + 20 distinct rasters in one frame. The cache
        // must grow past its capacity here, because textures handed out in this frame may still be
        // drawn.
        for (var i = 1; i < TextRenderer.Capacity + 20; i++) thisFrame.Add(TextRenderer.Render(Request($"label {i}", 40, 20)));
        Assert.All(thisFrame, t => Assert.False(t.IsReleased));

        // Once the frame has advanced, the earlier rasters may go. The next render brings the
        // count to Capacity + 21 and must trim it back to Capacity, which releases the first
        // label.
        _host.Host.Step(1 / 60f);
        TextRenderer.Render(Request("next frame", 40, 20));

        Assert.True(first.IsReleased);
        Assert.Equal(TextRenderer.Capacity, TextRenderer.CachedCount);
    }
}
