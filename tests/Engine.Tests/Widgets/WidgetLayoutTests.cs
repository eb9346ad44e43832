/*
 * Builds a panel from a layout document and uses its scroll row, email field and dropdown the way
 * a player would, with taps and typing. The one test parses the text, instantiates it into a
 * headless scene and runs frames so that sizes are settled before it measures. A misspelt member
 * or a path that leads nowhere in the document should surface here.
 */
using System.Numerics;

namespace Tamblewick.Engine.Tests.Widgets;

/// <summary>The widgets as layout documents set them up: every member used here must bind by name.</summary>
public sealed class WidgetLayoutTests
{
    /// <summary>
    /// References such as Row/Content are paths below the root, without its own name Panel; the
    /// test's Find calls use the same form. They may point to elements that come later in the text,
    /// as the ScrollRect's Content does.
    /// </summary>
    private const string Doc = """
        <Element name="Panel" anchor="stretch">
          <Element name="Row" anchor="0.5,0.5" size="600,200">
            <Image />
            <RectMask />
            <ScrollRect Content="Row/Content" Vertical="false" MovementType="Clamped" Elasticity="0.2" DecelerationRate="0.2" />
            <Element name="Content" anchor="0,1" pivot="0,1" size="0,200">
              <GridLayoutGroup CellSize="180,180" Spacing="20,0" PaddingLeft="10" PaddingRight="10" PaddingTop="10"
                               Constraint="FixedRowCount" ConstraintCount="1" StartAxis="Horizontal" ChildAlignment="MiddleLeft"
                               ResizeToFit="true" />
              <Element name="A"><Image /><Button /></Element>
              <Element name="B"><Image /><Button /></Element>
              <Element name="C"><Image /><Button /></Element>
              <Element name="D"><Image /><Button /></Element>
            </Element>
          </Element>
          <Element name="Email" anchor="0.5,0.5" pos="0,400" size="600,100">
            <Image />
            <InputField TextComponent="Email/Text" Placeholder="Email/Hint" ContentType="EmailAddress" CharacterLimit="40" />
            <Element name="Text" anchor="stretch"><Text fontSize="40" align="MiddleLeft" /></Element>
            <Element name="Hint" anchor="stretch"><Text fontSize="40" /></Element>
          </Element>
          <Element name="Picker" anchor="0.5,0.5" pos="0,-400" size="400,80">
            <Image />
            <Dropdown CaptionText="Picker/Label" Template="Picker/Template" ItemText="Picker/Template/Item/Label" Options="One; Two" />
            <Element name="Label" anchor="stretch"><Text /></Element>
            <Element name="Template" active="false" anchor="0.5,0" pivot="0.5,1" size="400,200">
              <Image />
              <Element name="Item" anchor="0.5,1" pivot="0.5,1" size="400,60">
                <Image />
                <Toggle />
                <Element name="Label" anchor="stretch"><Text /></Element>
              </Element>
            </Element>
          </Element>
        </Element>
        """;

    [Fact]
    public void ALaidOutScrollRowFormFieldAndPickerWork()
    {
        using var test = new TestHost();
        var panel = LayoutInstantiator.Instantiate(LayoutDocument.Parse(Doc, "test/Widgets"));
        test.Host.Scene.Add(panel);
        test.RunFrames(2);

        var content = panel.Find("Row/Content")!;
        // The document gives Content a width of 0, so the grid must have resized it: 20 of
        // padding, 4 cells of 180 and 3 gaps of 20 make 800.
        Assert.Equal(20 + 4 * 180 + 3 * 20, content.RectTransform.Size.X, 3);
        var scroll = panel.Find("Row")!.GetComponent<ScrollRect>()!;
        scroll.HorizontalNormalizedPosition = 1f;
        Assert.Equal(-(800f - 600f), content.RectTransform.AnchoredPosition.X, 3);

        var email = panel.Find("Email")!.GetComponent<InputField>()!;
        test.Tap(email.Element);
        // The EmailAddress content type refuses the space, and the other characters go in
        // unchanged.
        test.Type("a b@c");
        Assert.Equal("ab@c", email.Text);

        var picker = panel.Find("Picker")!.GetComponent<Dropdown>()!;
        Assert.Equal("One", picker.CaptionText!.Value);
        test.Tap(picker.Element);
        // The list's entries exist only once the picker is open, so this lookup must follow the
        // tap above. Their names join the index and the option text.
        test.Tap(test.Get("Item 1: Two"));
        Assert.Equal(1, picker.Value);
        Assert.Equal("Two", picker.CaptionText.Value);
    }
}
