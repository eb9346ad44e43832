/*
 * Draws the interface artwork and hands it to an AssetSink. Write runs the section methods, and an
 * asset takes the same path in all of them: a new SvgDoc, shapes painted in Palette tones, often
 * through Bodies, Glyphs or Shapes, then sink.Svg with the group, a key under UI/, the picture,
 * its size and a note on its use. The sections share no changing state but the sink, so none needs
 * another to have run first. An asset's size is written both in its document and in its sink call,
 * and the two are kept equal.
 */
using UiArtGen.Drawing;
using UiArtGen.Output;

namespace UiArtGen.Art;

/// <summary>The interface skin: buttons, icon buttons, tabs, frames, swatches, panels, switches.</summary>
public static class UiSkin
{
    private const string Group = "skin";

    public static void Write(AssetSink sink)
    {
        WideButtons(sink);
        IconButtons(sink);
        Tabs(sink);
        Frames(sink);
        PanelsAndBars(sink);
        Switches(sink);
        ViewBar(sink);
    }

    private static void WideButtons(AssetSink sink)
    {
        (string Name, Tone Tone, string Label)[] kinds =
        [
            ("button_primary", Palette.Orange, "white labels"),
            ("button_secondary", Palette.Yellow, "ink (#2B2B3A) labels"),
        ];
        foreach (var (name, tone, label) in kinds)
        {
            // The disabled look takes Grey in place of the button's own tone, so both kinds get
            // the same grey body, stored under separate keys such as UI/button_primary_disabled.
            // Two kinds by three looks make six assets.
            foreach (var (suffix, look, t, pressed) in new[]
                     {
                         ("", "normal", tone, false),
                         ("_pressed", "pressed", tone, true),
                         ("_disabled", "disabled", Palette.Grey, false),
                     })
            {
                var s = new SvgDoc(600, 170, stretch: true);
                Bodies.RaisedRect(s, 0, 0, 600, 170, 52, t, pressed, 18);
                // Only a name ending in "primary" is described as the main action; any other row
                // added to the table would read as second-rank.
                sink.Svg(Group, $"UI/{name}{suffix}", s, 600, 170,
                    $"{(name.EndsWith("primary") ? "Main call-to-action" : "Second-rank action")} button, {look} look; {label}; stretches to other widths (keep height 140-190)");
            }
        }

        var square = new SvgDoc(170, 170, stretch: false);
        Bodies.RaisedRect(square, 0, 0, 170, 170, 44, Palette.Blue, false, 16);
        sink.Svg(Group, "UI/button_square", square, 170, 170, "Square blue button body for a glyph or short label; draw square");
        var squarePressed = new SvgDoc(170, 170);
        // Same box, corner and tone as the normal square, with only the pressed flag changed, so
        // the two images can be swapped without a change of size.
        Bodies.RaisedRect(squarePressed, 0, 0, 170, 170, 44, Palette.Blue, true, 16);
        sink.Svg(Group, "UI/button_square_pressed", squarePressed, 170, 170, "Pressed look of UI/button_square");
    }

    /// <summary>
    /// Glyph is handed the button's tone so that it can paint parts in the body's colour, as the
    /// padlock and the gear do with t.Base; glyphs that need no such colour ignore it.
    /// </summary>
    private sealed record IconSpec(string Name, Tone Tone, Action<SvgDoc, Tone> Glyph, string Use);

    private static void IconButtons(AssetSink sink)
    {
        var blue = Palette.Blue;
        // One row makes two assets, normal and pressed, with the name as the key. States such as
        // caption shown and hidden are separate rows, which differ in tone and in the flag given
        // to the glyph, so 20 rows give 40 assets.
        IconSpec[] icons =
        [
            new("icon_undo", Palette.Purple, (s, _) => Glyphs.Undo(s, Palette.White), "Undo the last change (editor)"),
            new("icon_redo", Palette.Purple, (s, _) => Glyphs.Redo(s, Palette.White), "Redo what undo took back (editor)"),
            new("icon_surprise", Palette.Pink, (s, _) => Glyphs.Surprise(s, Palette.White), "Dress the avatar at random (editor)"),
            new("icon_lock", Palette.Orange, (s, t) => Glyphs.Padlock(s, Palette.White, t.Base, true), "Layer kept out of a surprise (layer button)"),
            new("icon_lock_open", Palette.Paperwhite, (s, _) => Glyphs.Padlock(s, Palette.Grey.Base, Palette.White, false), "Layer open to a surprise (layer button)"),
            new("icon_reset", Palette.Orange, (s, _) => Glyphs.Reset(s, Palette.White), "Reset the avatar (editor)"),
            new("icon_done", Palette.Green, (s, _) => Glyphs.Check(s, Palette.White), "Done / confirm"),
            new("icon_settings", blue, (s, t) => Glyphs.Gear(s, Palette.White, t.Base), "Open settings (landing top bar)"),
            new("icon_close", Palette.Orange, (s, _) => Glyphs.Close(s, Palette.White), "Close an overlay"),
            new("icon_back", blue, (s, _) => Glyphs.Back(s, Palette.White), "Back / return to editing"),
            new("icon_forward", blue, (s, _) => Glyphs.Forward(s, Palette.White), "Back in right-to-left languages (the back arrow turned)"),
            new("icon_home", blue, (s, t) => Glyphs.Home(s, Palette.White, t.Base), "Go to the landing screen (result screen)"),
            new("icon_caption", Palette.Teal, (s, t) => Glyphs.Caption(s, Palette.White, t.Base, true), "Caption toggle, caption shown (\"on\" true)"),
            new("icon_caption_off", Palette.Grey, (s, t) => Glyphs.Caption(s, Palette.White, t.Base, false), "Caption toggle, caption hidden (\"on\" false)"),
            new("icon_save", Palette.Green, (s, _) => Glyphs.Save(s, Palette.White), "Save to pictures"),
            new("icon_delete", Palette.Orange, (s, t) => Glyphs.Bin(s, Palette.White, t.Base), "Delete a saved avatar (saved-avatars screen)"),
            new("icon_send", Palette.Green, (s, _) => Glyphs.Upload(s, Palette.White), "Send the waiting avatars (saved-avatars screen)"),
            new("icon_share", Palette.Pink, (s, t) => Glyphs.Mail(s, Palette.White, t.Base), "Share / e-mail the avatar"),
            new("icon_arrow_left", Palette.Yellow, (s, _) => Glyphs.ArrowLeft(s, Palette.Ink), "Scroll a row left"),
            new("icon_arrow_right", Palette.Yellow, (s, _) => Glyphs.ArrowRight(s, Palette.Ink), "Scroll a row right"),
        ];
        foreach (var icon in icons)
        {
            foreach (var pressed in new[] { false, true })
            {
                var s = new SvgDoc(140, 140);
                Bodies.RaisedDisc(s, 70, 70, 70, icon.Tone, pressed, 10);
                // The radius 70, the 10 and the pressed flag must match the RaisedDisc call above,
                // because the glyph is placed on the face height returned here and has to move
                // with the face when the button is pressed.
                var faceY = Bodies.DiscFaceY(70, 10, pressed) + (pressed ? 0 : 0);
                // Puts the glyph's own origin on the disc's centre line, 1 below the face height,
                // at 95 percent of its drawn size.
                s.At(70, faceY + 1, 0, 0.95, g => icon.Glyph(g, icon.Tone));
                var key = $"UI/{icon.Name}{(pressed ? "_pressed" : "")}";
                // Only the normal look carries the description of use; the pressed one points back
                // to it by key.
                sink.Svg(Group, key, s, 140, 140, pressed ? $"Pressed look of UI/{icon.Name}" : $"{icon.Use}; round button, draw square");
            }
        }
    }

    /// <summary>A quiet slate for tabs that are not chosen: sunk, flat and greyed, so the chosen one stands out.</summary>
    private static readonly Tone Slate = new("#7F8FB0", "#67769A", "#A3B0CB");

    private static void Tabs(AssetSink sink)
    {
        foreach (var chosen in new[] { false, true })
        {
            var s = new SvgDoc(300, 120, stretch: true);
            if (chosen)
            {
                // Raised, bright and glossy, with two sparkles: the tab that is on.
                Bodies.RaisedRect(s, 0, 0, 300, 120, 36, Palette.Yellow, false, 14);
                s.Path(Shapes.Sparkle(268, 30, 11), Paint.Solid(Palette.White, 0.95));
                s.Path(Shapes.Sparkle(250, 52, 6), Paint.Solid(Palette.White, 0.85));
            }
            else
            {
                // The pressed flag is used here for a lasting look: an unchosen tab is drawn sunk,
                // with no press involved.
                Bodies.RaisedRect(s, 0, 0, 300, 120, 36, Slate, true, 12);
            }
            sink.Svg(Group, chosen ? "UI/tab_category_selected" : "UI/tab_category", s, 300, 120,
                chosen ? "Category tab, chosen: raised bright yellow (black label)" : "Category tab (SELF, GEAR, campaigns), not chosen: sunk slate (white label); stretches in width");
        }

        var marker = new SvgDoc(70, 44);
        // Mirrored about x = 35, the middle of the 70 wide canvas, so a point moved on one side
        // needs its twin moved too. The Q segments round the three corners.
        marker.Path("M6 6 L64 6 Q68 6 65 10 L38 38 Q35 41 32 38 L5 10 Q2 6 6 6 Z", Paint.Inked(Palette.Yellow.Base));
        marker.Path("M14 12 L56 12", Paint.Line(Palette.Yellow.Light, 5));
        sink.Svg(Group, "UI/tab_marker", marker, 70, 44, "Marker under the chosen category tab (the \"triangle\"), points down");

        // Icons beside the tab words, for children who do not read yet; in their own colours, so they show on both looks.
        var self = new SvgDoc(96, 96);
        self.Circle(48, 50, 36, Paint.Inked("#F8BB92"));
        // Drawn after the head so that the hair covers its top. The lower edge rises to y = 30 in
        // the middle, which keeps the eyes at y = 52 clear.
        self.Path("M14 44 Q16 12 48 12 Q80 12 82 44 Q70 30 48 30 Q26 30 14 44 Z", Paint.Inked("#6F3909"));
        self.Circle(36, 52, 5, Paint.Solid(Palette.Ink));
        self.Circle(60, 52, 5, Paint.Solid(Palette.Ink));
        self.Path("M34 66 Q48 78 62 66", Paint.Line(Palette.Ink, 5));
        sink.Svg(Group, "UI/tab_icon_self", self, 96, 96, "Icon beside the SELF tab's word: a face");
        var gear = new SvgDoc(96, 96);
        gear.Path("M30 14 L40 14 Q48 24 56 14 L66 14 L90 34 L78 50 L70 44 L70 84 L26 84 L26 44 L18 50 L6 34 Z", Paint.Inked("#F45941"));
        gear.Path("M26 62 L70 62", Paint.Line(Palette.White, 6, 0.8));
        // Retraces the collar curve of the shirt's outline, so its three points have to follow any
        // change to that path.
        gear.Path("M40 14 Q48 24 56 14", Paint.Line(Palette.Ink, 5));
        sink.Svg(Group, "UI/tab_icon_gear", gear, 96, 96, "Icon beside the GEAR tab's word: a T-shirt");
        var campaign = new SvgDoc(96, 96);
        // The centre is at 52, not 48, because a five-pointed star standing on two points reaches
        // less far below its centre than above: radius 40 gives a top at 12 and feet near 84,
        // about equal margins in the 96 canvas.
        campaign.Path(Shapes.Star(48, 52, 40, 18, 5, -90), Paint.Inked(Palette.Pink.Base));
        campaign.Path(Shapes.Sparkle(40, 44, 8), Paint.Solid(Palette.White, 0.9));
        sink.Svg(Group, "UI/tab_icon_campaign", campaign, 96, 96, "Icon beside a campaign tab's word: a star");

        var bullet = new SvgDoc(48, 48);
        // Lowered by 1 from the middle for the same reason as the campaign star, here with a
        // radius of 21.
        bullet.Path(Shapes.Star(24, 25, 21, 9, 5, -90), Paint.Inked(Palette.Yellow.Base, 4));
        bullet.Path(Shapes.Sparkle(19, 20, 4), Paint.Solid(Palette.White, 0.9));
        sink.Svg(Group, "UI/terms_bullet", bullet, 48, 48, "The star on the corner of the terms screen's agreement box (the \"Bullet\")");
    }

    private static void Frames(AssetSink sink)
    {
        FramePair(sink, "frame_layer", 160, 34, "Layer button frame", "Layer button frame of the chosen layer (its disabled look)");
        FramePair(sink, "frame_asset", 200, 40, "Asset button frame (the \"back\" image)", "Highlight under an asset button, seen when \"back\" is hidden (selected)");

        var colour = new SvgDoc(150, 150);
        colour.Circle(75, 75, 72, Paint.Inked(Palette.Paperwhite.Shade));
        // Centred 4 higher and 6 smaller than the disc below it, so the shaded rim is 10 thick at
        // the bottom and 2 at the top, which makes the button look raised.
        colour.Circle(75, 71, 66, Paint.Solid(Palette.White));
        sink.Svg(Group, "UI/frame_colour", colour, 150, 150, "Colour button frame (the \"back\" image), round");
        var colourSel = new SvgDoc(150, 150);
        colourSel.Circle(75, 75, 72, Paint.Inked(Palette.Yellow.Base));
        // Shares its centre with the yellow disc, so radii 72 and 56 leave an even band all round,
        // unlike the raised look of the normal frame.
        colourSel.Circle(75, 75, 56, Paint.Inked(Palette.White));
        colourSel.Path(Shapes.Sparkle(124, 24, 20), Paint.Inked(Palette.White, 4));
        sink.Svg(Group, "UI/frame_colour_selected", colourSel, 150, 150, "Highlight under a colour button, seen when \"back\" is hidden (selected)");

        var swatch = new SvgDoc(120, 120);
        // White and light grey only: the disc has no hue of its own to mix with the colour the app
        // tints it with.
        swatch.Circle(60, 60, 56, Paint.Inked(Palette.White));
        // Two arcs between the same end points, with radii 48 and 44, enclose a thin crescent of
        // shade at the lower right. The ends are about 83 apart, so a radius under 41.6 could not
        // span them and SVG would enlarge it.
        swatch.Path("M30 98 A48 48 0 0 0 104 60 A44 44 0 0 1 30 98 Z", Paint.Solid("#E8E8EE"));
        swatch.Ellipse(42, 36, 14, 8, Paint.Solid(Palette.White));
        sink.Svg(Group, "UI/swatch", swatch, 120, 120, "Colour swatch: white disc the app tints with the colour (the \"thumbnail\" of a colour button)");

        var ring = new SvgDoc(150, 150);
        // Ink 14 wide under yellow 8 wide leaves 3 of ink on both sides. The stroke spans radii 61
        // to 75, so it just clears a 120 swatch and just reaches the edge of the 150 canvas; a
        // wider one would be cut off.
        ring.Circle(75, 75, 68, Paint.Line(Palette.Ink, 14));
        ring.Circle(75, 75, 68, Paint.Line(Palette.Yellow.Base, 8));
        sink.Svg(Group, "UI/swatch_ring", ring, 150, 150, "Ring drawn around the selected swatch (centre it on a 120 swatch)");
    }

    /// <summary>
    /// Draws a normal tile and its selected highlight at one size, so that they line up when one is
    /// shown in place of the other. The radius r is for the outer corner, and the inner shapes take
    /// smaller shares of it.
    /// </summary>
    private static void FramePair(AssetSink sink, string name, int size, double r, string use, string selectedUse)
    {
        var s = new SvgDoc(size, size);
        Bodies.RaisedRect(s, 0, 0, size, size, r, Palette.Paperwhite, false, 10);
        sink.Svg(Group, $"UI/{name}", s, size, size, $"{use}; white tile, draw square");
        var sel = new SvgDoc(size, size);
        // The offset by Bodies.Half and the reduction by Palette.Line belong together: they leave
        // room for the ink outline inside the canvas on all sides.
        sel.Rect(Bodies.Half, Bodies.Half, size - Palette.Line, size - Palette.Line, r, Paint.Inked(Palette.Yellow.Base));
        // A margin of a tenth leaves the yellow showing as a border: at size 160 the white spans
        // 16 to 144, and at size 200 it spans 20 to 180.
        sel.Rect(size * 0.1, size * 0.1, size * 0.8, size * 0.8, r * 0.7, Paint.Inked(Palette.White));
        // Lies 4 inside the white on each side, so a thin white edge remains between the tint and
        // the outline.
        sel.Rect(size * 0.1 + 4, size * 0.1 + 4, size * 0.8 - 8, size * 0.8 - 8, r * 0.6, Paint.Solid(Palette.Yellow.Light, 0.45));
        // Sits on the top right corner of the white and still fits the tile: at size 160 it is
        // centred at 134.4, 25.6 with a size of 19.2.
        sel.Path(Shapes.Sparkle(size * 0.84, size * 0.16, size * 0.12), Paint.Inked(Palette.White, 4));
        sink.Svg(Group, $"UI/{name}_selected", sel, size, size, selectedUse);
    }

    private static void PanelsAndBars(AssetSink sink)
    {
        var panel = new SvgDoc(900, 1100, stretch: true);
        // Moving the top down by 4 and taking 4 off the height keeps the bottom edge in place.
        panel.Rect(Bodies.Half, Bodies.Half + 4, 900 - Palette.Line, 1100 - Palette.Line - 4, 48, Paint.Inked(Palette.Paperwhite.Shade));
        // The white face stops 18 short of where an even inset would end, and the shade showing
        // there forms the panel's lower lip. Its corner is 4 tighter than the base's, to follow
        // the curve from inside.
        panel.Rect(Palette.Line, Palette.Line, 900 - 2 * Palette.Line, 1100 - 2 * Palette.Line - 18, 44, Paint.Solid(Palette.White));
        sink.Svg(Group, "UI/panel", panel, 900, 1100, "White rounded panel behind overlay content (notification, confirmation, settings, e-mail); stretches");

        var small = new SvgDoc(900, 520, stretch: true);
        // Uses the same insets, lip and corners as the tall panel, with only the height changed to
        // 520, so the two look alike side by side.
        small.Rect(Bodies.Half, Bodies.Half + 4, 900 - Palette.Line, 520 - Palette.Line - 4, 48, Paint.Inked(Palette.Paperwhite.Shade));
        small.Rect(Palette.Line, Palette.Line, 900 - 2 * Palette.Line, 520 - 2 * Palette.Line - 18, 44, Paint.Solid(Palette.White));
        sink.Svg(Group, "UI/panel_small", small, 900, 520, "Shorter white panel for one message and one or two buttons; stretches");

        var strip = new SvgDoc(1040, 260, stretch: true);
        strip.Rect(Bodies.Half, Bodies.Half + 4, 1040 - Palette.Line, 260 - Palette.Line - 4, 40, Paint.Inked(Palette.Paperwhite.Shade));
        // The lip is 14 here, not 18, on a much lower box.
        strip.Rect(Palette.Line, Palette.Line, 1040 - 2 * Palette.Line, 260 - 2 * Palette.Line - 14, 36, Paint.Solid(Palette.White));
        sink.Svg(Group, "UI/panel_strip", strip, 1040, 260, "Wide white strip behind a scrolling row (layers, parts, colours, power types); stretches in width");

        var dim = new SvgDoc(64, 64, stretch: true);
        // A flat fill without outline or corners, so stretching it in either direction distorts
        // nothing.
        dim.Rect(0, 0, 64, 64, 0, Paint.Solid(Palette.Ink, 0.6));
        sink.Svg(Group, "UI/backdrop_dim", dim, 64, 64, "Translucent ink backdrop behind overlays; stretch over the whole screen");

        var bar = new SvgDoc(1080, 190, stretch: true);
        // The lower edge is two curves meeting at 540, 160. The control points on either side lie
        // on one straight line through that point, at 270, 130 and 810, 190, so the wave has no
        // kink; moving one means moving the other.
        bar.Path("M0 0 L1080 0 L1080 150 Q810 190 540 160 Q270 130 0 168 Z", Paint.Solid(Palette.Orange.Shade));
        // The same shape with its lower edge 14 higher throughout, for instance 136 against 150 at
        // the right, which leaves a band of shade under the wave.
        bar.Path("M0 0 L1080 0 L1080 136 Q810 176 540 146 Q270 116 0 154 Z", Paint.Solid(Palette.Orange.Base));
        bar.Path("M0 150 Q270 116 540 146 Q810 176 1080 136", Paint.Line(Palette.Orange.Light, 6, 0.6));
        // Traces only the wavy edge of the shade shape, from left to right. The top and sides get
        // no ink, so the bar can run off the screen edges without a visible border.
        bar.Path("M0 168 Q270 130 540 160 Q810 190 1080 150", Paint.Line(Palette.Ink, Palette.Line));
        sink.Svg(Group, "UI/topbar", bar, 1080, 190, "Top bar across the screen top with a wavy lower edge; stretches in width");

        var white = new SvgDoc(16, 16, stretch: true);
        white.Rect(0, 0, 16, 16, 0, Paint.Solid(Palette.White));
        sink.Svg(Group, "UI/white", white, 16, 16, "Plain white square for tinted fills (plain view background, dividers); stretches");
    }

    private static void Switches(AssetSink sink)
    {
        foreach (var on in new[] { false, true })
        {
            var s = new SvgDoc(96, 96);
            Bodies.RaisedRect(s, 0, 0, 96, 96, 22, on ? Palette.Green : Palette.Paperwhite, false, 8);
            if (on)
            {
                // Placed 5 above the middle of the 96 box, because the raised body's face sits
                // higher than its centre, and drawn at 72 percent to fit inside it.
                s.At(48, 43, 0, 0.72, g => Glyphs.Check(g, Palette.White));
            }

            sink.Svg(Group, on ? "UI/checkbox_on" : "UI/checkbox_off", s, 96, 96, on ? "Checkbox, ticked" : "Checkbox, empty");
        }

        foreach (var on in new[] { false, true })
        {
            var s = new SvgDoc(180, 100);
            var track = on ? Palette.Green : Palette.Grey;
            // The track is inset by a further 6 at the sides and 14 at top and bottom, so that the
            // knob stands out above and below it.
            s.Rect(Bodies.Half + 6, Bodies.Half + 14, 180 - Palette.Line - 12, 100 - Palette.Line - 28, 34, Paint.Inked(track.Shade));
            s.Rect(Palette.Line + 6, Palette.Line + 14, 180 - 2 * Palette.Line - 12, 62, 31, Paint.Solid(track.Base));
            // The two positions mirror each other about x = 90, the middle of the 180 canvas. With
            // a radius of 43 the knob spans 87 to 173 when on and 7 to 93 when off.
            var knobX = on ? 130 : 50;
            s.Circle(knobX, 53, 43, Paint.Inked(Palette.Paperwhite.Shade));
            // 4 higher and 5 smaller than the shaded disc, so the rim is 9 thick below and 1
            // above. The highlight that follows is placed from knobX too, so it travels with the
            // knob.
            s.Circle(knobX, 49, 38, Paint.Solid(Palette.White));
            s.Ellipse(knobX - 13, 34, 12, 6, Paint.Solid(Palette.Paper));
            sink.Svg(Group, on ? "UI/toggle_on" : "UI/toggle_off", s, 180, 100, on ? "Toggle switch, on (knob right, green)" : "Toggle switch, off (knob left, grey)");
        }
    }

    private static void ViewBar(AssetSink sink)
    {
        (string Name, Action<SvgDoc> Glyph, string Use)[] views =
        [
            ("view_still", Glyphs.PictureStill, "View bar button: still background"),
            ("view_animated", Glyphs.PictureAnimated, "View bar button: animated background"),
            ("view_plain", Glyphs.PicturePlain, "View bar button: plain background"),
        ];
        foreach (var (name, glyph, use) in views)
        {
            var s = new SvgDoc(140, 140);
            Bodies.RaisedDisc(s, 70, 70, 70, Palette.Paperwhite, false, 10);
            // The glyphs here need no tone, so they go to At directly. They sit 4 above the middle
            // to match the raised face, at a fixed height because these buttons have no pressed
            // look.
            s.At(70, 66, 0, 1, glyph);
            sink.Svg(Group, $"UI/{name}", s, 140, 140, $"{use}; round, draw square");
        }

        var back = new SvgDoc(170, 170);
        // Centred behind the 140 button, the 170 canvas reaches 15 past it on each side, and this
        // disc, at radius 80 against the button's 70, shows as a ring about 10 wide.
        back.Circle(85, 85, 80, Paint.Inked(Palette.Yellow.Base));
        back.Circle(85, 85, 66, Paint.Solid(Palette.Yellow.Light));
        foreach (var a in new[] { -45.0, 135 })
        {
            // The two angles are 180 degrees apart, so the sparkles sit opposite each other. At
            // radius 74 they straddle the visible ring and are partly covered by the button.
            var (x, y) = Shapes.Polar(85, 85, 74, a);
            back.Path(Shapes.Sparkle(x, y, 14), Paint.Inked(Palette.White, 3));
        }

        sink.Svg(Group, "UI/view_selected", back, 170, 170, "Glow behind the chosen view button (the view button's own background image), centre it on the 140 button");

        var bar = new SvgDoc(700, 180, stretch: true);
        bar.Rect(Bodies.Half, Bodies.Half + 4, 700 - Palette.Line, 180 - Palette.Line - 4, 60, Paint.Inked(Palette.Paperwhite.Shade));
        // Built like the panels, with a lip of 12 and corners of 60 and 56 to suit the lower
        // height.
        bar.Rect(Palette.Line, Palette.Line, 700 - 2 * Palette.Line, 180 - 2 * Palette.Line - 12, 56, Paint.Solid(Palette.White));
        sink.Svg(Group, "UI/view_bar", bar, 700, 180, "White rounded bar that holds the view buttons and the caption toggle; stretches in width");
    }
}
