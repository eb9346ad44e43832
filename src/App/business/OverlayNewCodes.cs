using System.Globalization;
using Tamblewick.Engine;

namespace Tamblewick.App;

/// <summary>Tells staff how many codes the device holds after a refill that left more than the warning threshold.</summary>
public sealed class OverlayNewCodes : Component, IBusinessCodeCountOverlay
{
    public Text? messageText;

    public void SetCodeCount(int value) => LanguageCntrl.SetCopyText(messageText, CodeCountCopy("new_codes_message", value), false);

    /// <summary>The copy with every "[XX]" replaced by the count.</summary>
    public static string CodeCountCopy(string copyid, int count) =>
        LanguageCntrl.GetCopy(copyid).Replace("[XX]", count.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);

    public void HandleClose() => Destroy(Element);
}
