/*
 * Checks the avatar model without an app host: AvatarStructure with its costume of layer records,
 * and ColourText, which turns colours into stored text and back. A costume has a fixed set of
 * slots in a fixed order, and setters refuse other slots. Costumes start from the shared
 * DEFAULT_COSTUME, so many tests make sure that a change to one table does not reach another.
 * Colours are kept as text in the records and parsed when read.
 */
using Tamblewick.App;
using Tamblewick.Engine;

namespace Tamblewick.App.Tests;

public class AvatarModelTests
{
    /// <summary>
    /// The 13 slots in the order of the costume's keys. This is not the drawing order, in which
    /// MOUTH comes after ONESIE.
    /// </summary>
    private static readonly AVATAR_LAYER[] DefaultOrder =
    [
        AVATAR_LAYER.SKIN, AVATAR_LAYER.EYE, AVATAR_LAYER.MOUTH, AVATAR_LAYER.HAIR, AVATAR_LAYER.FACIAL,
        AVATAR_LAYER.GLASSES, AVATAR_LAYER.ONESIE, AVATAR_LAYER.TOP, AVATAR_LAYER.BOTTOM, AVATAR_LAYER.SHOE,
        AVATAR_LAYER.ACCESSORY, AVATAR_LAYER.ACCESSORY_FLOOR, AVATAR_LAYER.PETS_FLOOR,
    ];

    [Fact]
    public void New_avatar_has_the_default_costume_in_order_and_changes_stay_its_own()
    {
        var avatar = new AvatarStructure();

        Assert.Equal("", avatar.PowerType);
        Assert.Equal(DefaultOrder, avatar.GetCostume().Keys);
        Assert.Equal("#FBDFD0FF", avatar.GetLayer(AVATAR_LAYER.SKIN).Colour);
        Assert.All(avatar.GetCostume().Values, l => Assert.True(l.Visible));

        avatar.SetLayerAsset(AVATAR_LAYER.HAIR, "prebundled_3");
        // The default costume is shared by new avatars, so a change written through to it would
        // appear in all later ones.
        Assert.Equal("", AvatarStructure.DEFAULT_COSTUME[AVATAR_LAYER.HAIR].AssetId);
        // Changing a slot must not move its key to the end.
        Assert.Equal(DefaultOrder, avatar.CloneCostume().Keys);
    }

    /// <summary>
    /// Earlier entries are drawn further back. The list has 14 slots, one more than the default
    /// costume, so code that walks it must cope with a slot the avatar does not hold.
    /// </summary>
    [Fact]
    public void Render_order_puts_hair_behind_clothes_and_the_mouth_in_front()
    {
        var order = AvatarStructure.RENDER_ORDER.ToList();
        Assert.Equal(14, order.Count);
        Assert.DoesNotContain(AVATAR_LAYER.NONE, order);
        Assert.True(order.IndexOf(AVATAR_LAYER.HAIR) < order.IndexOf(AVATAR_LAYER.TOP));
        Assert.True(order.IndexOf(AVATAR_LAYER.ONESIE) < order.IndexOf(AVATAR_LAYER.MOUTH));
        Assert.Equal(AVATAR_LAYER.SKIN, order[0]);
        Assert.Equal(AVATAR_LAYER.PETS_FLOOR, order[^1]);
    }

    [Theory]
    [InlineData(AVATAR_LAYER.DRESS)]
    [InlineData(AVATAR_LAYER.NONE)]
    public void Slots_the_costume_does_not_hold_are_refused_and_read_as_empty(AVATAR_LAYER slot)
    {
        var avatar = new AvatarStructure();
        var before = avatar.CloneCostume();

        Assert.False(avatar.SetLayerAsset(slot, "prebundled_1"));
        Assert.False(avatar.SetLayerColour(slot, Color.Red));
        Assert.False(avatar.SetlayerVisible(slot, false));
        Assert.False(avatar.SetLayer(slot, new AvatarLayer(slot, "x", "#000000")));

        // The setters return false and also leave the costume as it was; the copy taken before the
        // calls shows it, as records compare by value.
        Assert.Equal(before, avatar.GetCostume());
        Assert.Equal(default, avatar.GetLayer(slot));
        Assert.False(avatar.GetLayer(slot).Visible);
        Assert.Equal("", avatar.GetLayerAsset(slot));
        Assert.Equal(Color.White, avatar.GetLayerColour(slot));
    }

    /// <summary>
    /// CloneCostume rebuilds the records and so loses a hidden state, while SetCostume takes them
    /// over unchanged. Use the latter where hidden layers must stay hidden.
    /// </summary>
    [Fact]
    public void Clone_makes_every_entry_visible_again_but_set_costume_keeps_records_as_they_are()
    {
        var avatar = new AvatarStructure();
        avatar.SetlayerVisible(AVATAR_LAYER.HAIR, false);

        Assert.False(avatar.GetLayer(AVATAR_LAYER.HAIR).Visible);
        var clone = avatar.CloneCostume();
        Assert.True(clone[AVATAR_LAYER.HAIR].Visible);

        avatar.SetCostume(avatar.GetCostume());
        Assert.False(avatar.GetLayer(AVATAR_LAYER.HAIR).Visible);

        // A record stored under a NONE slot id comes back invisible from a clone.
        avatar.SetLayer(AVATAR_LAYER.TOP, new AvatarLayer { LayerId = AVATAR_LAYER.NONE, AssetId = "t", Colour = "#FFFFFF", Visible = true });
        // The clone takes visibility from the record's own LayerId, not from the key it is stored
        // under: the key is TOP and Visible was true, yet NONE makes it hidden.
        Assert.False(avatar.CloneCostume()[AVATAR_LAYER.TOP].Visible);
    }

    [Fact]
    public void Clone_and_avatar_are_independent_both_ways()
    {
        var avatar = new AvatarStructure();
        var clone = avatar.CloneCostume();

        avatar.SetLayerAsset(AVATAR_LAYER.TOP, "prebundled_2");
        clone[AVATAR_LAYER.SHOE] = new AvatarLayer(AVATAR_LAYER.SHOE, "prebundled_1", "#FFFFFF");

        Assert.Equal("", clone[AVATAR_LAYER.TOP].AssetId);
        Assert.Equal("", avatar.GetLayerAsset(AVATAR_LAYER.SHOE));

        var given = avatar.CloneCostume();
        var other = new AvatarStructure(given);
        given[AVATAR_LAYER.TOP] = new AvatarLayer(AVATAR_LAYER.TOP, "changed", "#FFFFFF");
        // The constructor copies the table it is given, so the caller may go on changing its own.
        Assert.Equal("prebundled_2", other.GetLayerAsset(AVATAR_LAYER.TOP));
    }

    [Fact]
    public void Reset_restores_the_costume_and_keeps_the_power_type()
    {
        var avatar = new AvatarStructure { PowerType = "Flight" };
        avatar.SetLayerAsset(AVATAR_LAYER.HAIR, "prebundled_3");
        avatar.SetLayerColour(AVATAR_LAYER.SKIN, Color.Red);

        avatar.ResetCostume();

        Assert.Equal("Flight", avatar.PowerType);
        Assert.Equal(AvatarStructure.DEFAULT_COSTUME, avatar.GetCostume());
    }

    /// <summary>
    /// Alpha is always written, as the last two digits, so opaque red becomes #FF0000FF. EYE was
    /// not touched and still reads as white.
    /// </summary>
    [Fact]
    public void Colour_written_by_the_model_has_eight_upper_case_digits_and_reads_back()
    {
        var avatar = new AvatarStructure();
        avatar.SetLayerColour(AVATAR_LAYER.SKIN, Color.Red);

        Assert.Equal("#FF0000FF", avatar.GetLayer(AVATAR_LAYER.SKIN).Colour);
        Assert.Equal(new Color(1, 0, 0, 1), avatar.GetLayerColour(AVATAR_LAYER.SKIN));
        Assert.Equal(Color.White, avatar.GetLayerColour(AVATAR_LAYER.EYE));
    }

    /// <summary>
    /// The channels without a note of their own: 0.2 gives 51 (0x33), and 0.25 gives 63.75, which
    /// rounds to 64 (0x40).
    /// </summary>
    [Theory]
    // Exact halves round to the even neighbour: 0.5 * 255 = 127.5 gives 128 (0x80).
    [InlineData(0.5f, 0f, 0f, 1f, "#800000FF")]
    // Multiplied in single precision 0.3 gives exactly 76.5, so it rounds to 76 (0x4C), not up as a double would.
    [InlineData(0.5f, 0.3f, 1f, 1f, "#804CFFFF")]
    // In single precision 0.7 times 255 stays just below the half (178.49998) and rounds down, while 0.9 times 255
    // lands on 229.5 and rounds to the even 230.
    [InlineData(0.2f, 0.7f, 0.9f, 0.25f, "#33B2E640")]
    // Channels outside 0..1 are limited to 0..255.
    [InlineData(-0.3f, 1.7f, 0f, 2f, "#00FF00FF")]
    public void Colour_text_rounds_each_channel_and_limits_it(float r, float g, float b, float a, string expected)
    {
        Assert.Equal(expected, ColourText.Format(new Color(r, g, b, a)));
    }

    /// <summary>
    /// Six digits mean full alpha, 255; with eight the last two are the alpha, so 80 gives 128.
    /// Lower case is read too, though the model writes upper case.
    /// </summary>
    [Theory]
    [InlineData("#FBDFD0", 251, 223, 208, 255)]
    [InlineData("#fbdfd080", 251, 223, 208, 128)]
    [InlineData("#00000000", 0, 0, 0, 0)]
    public void Colour_texts_of_six_or_eight_digits_parse(string text, int r, int g, int b, int a)
    {
        Assert.Equal(Color.FromBytes((byte)r, (byte)g, (byte)b, (byte)a), ColourText.Parse(text));
    }

    /// <summary>
    /// Stricter than the campaign colours, which also take names and three digits. "#+1234567" has
    /// the right length, but a number parser that allows a sign would let it through, so each
    /// character must be a hexadecimal digit.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("FBDFD0")]
    [InlineData("#FBDFD")]
    [InlineData("#FBDFD0F")]
    [InlineData("#GGGGGG")]
    [InlineData("red")]
    [InlineData("#+1234567")]
    public void Colour_texts_that_do_not_parse_give_opaque_white(string? text)
    {
        Assert.Equal(Color.White, ColourText.Parse(text));
        // A layer's ColourValue follows the same rule, even when its colour text is null.
        Assert.Equal(Color.White, new AvatarLayer(AVATAR_LAYER.HAIR, "", text!).ColourValue);
    }
}
