namespace Tamblewick.Engine.Tests.Text;

public sealed class ArabicShaperTests
{
    private static string Codes(string s) => string.Join(" ", s.Select(c => ((int)c).ToString("X4")));

    [Theory]
    // meem initial, reh final, hah initial, beh medial, alef final; then reversed for display
    [InlineData("مرحبا", "\uFE8E\uFE92\uFEA3\uFEAE\uFEE3")]
    [InlineData("لا", "\uFEFB")]                                 // lam-alef ligature, isolated
    [InlineData("سلام", "\uFEE1\uFEFC\uFEB3")]                   // seen initial, lam-alef final, meem isolated
    [InlineData("لأن", "\uFEE5\uFEF7")]                          // lam-alef with hamza, then isolated noon
    [InlineData("ء", "\uFE80")]                                  // hamza never joins
    [InlineData("بيت", "\uFE96\uFEF4\uFE91")]                    // beh initial, yeh medial, teh final
    [InlineData("مَرْحَبًا", "\uFE8E\uFE92\uFEA3\uFEAE\uFEE3")]    // diacritics dropped and ignored for joining
    public void WordsJoinAndAreReversed(string text, string expected)
    {
        Assert.Equal(Codes(expected), Codes(ArabicShaper.Shape(text)));
    }

    [Fact]
    public void KeptDiacriticsStayAfterTheirLetterAndDoNotBreakJoining()
    {
        var shaped = ArabicShaper.Shape("بَت", dropTashkeel: false);

        Assert.Equal(Codes("\uFE96\uFE91\u064E"), Codes(shaped));
    }

    [Theory]
    [InlineData("عمري 7 سنوات", true, "\u0667")]
    [InlineData("عمري 7 سنوات", false, "7")]
    public void DigitsBecomeArabicIndicWhenAsked(string text, bool indic, string digit)
    {
        var words = ArabicShaper.Shape(text, arabicIndicDigits: indic).Split(' ');

        Assert.Equal(3, words.Length);
        Assert.Equal(digit, words[1]);
        Assert.Equal(ArabicShaper.Shape("سنوات"), words[0]); // the last word now stands first (leftmost)
    }

    [Fact]
    public void NumbersAndEmbeddedLatinKeepTheirOwnReadingOrder()
    {
        var shaped = ArabicShaper.Shape("أنا أحب Tamblewick App جدا 2024");
        var words = shaped.Split(' ');

        Assert.Equal(
            new[] { "\u0662\u0660\u0662\u0664", ArabicShaper.Shape("جدا"), "Tamblewick", "App", ArabicShaper.Shape("أحب"), ArabicShaper.Shape("أنا") },
            words);
    }

    [Fact]
    public void LinesAreShapedOneByOneAndBracketsMirror()
    {
        Assert.Equal(ArabicShaper.Shape("مرحبا") + "\n" + ArabicShaper.Shape("لا"), ArabicShaper.Shape("مرحبا\nلا"));
        Assert.Equal("(" + ArabicShaper.Shape("مرحبا") + ")", ArabicShaper.Shape("(مرحبا)"));
    }

    [Theory]
    [InlineData("Hello World", "Hello World")]
    [InlineData("", "")]
    [InlineData("Level 10", "Level \u0661\u0660")]
    public void TextWithoutArabicLettersKeepsItsOrder(string text, string expected)
    {
        Assert.Equal(expected, ArabicShaper.Shape(text));
    }
}
