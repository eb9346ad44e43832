using System.Numerics;
using Tamblewick.Engine;

namespace Tamblewick.App;

public delegate void HandleMatchingCheatCode(string code);

/// <summary>
/// Turns swipes of the first finger into the digits 1 (up), 2 (down), 3 (left) and 4 (right), and raises
/// <see cref="OnMatchingCheatCode"/> when the last six digits equal the access code. A swipe counts only when the
/// finger was still moving in the frame before it lifted. The digits are never logged: they are a staff secret.
/// </summary>
public sealed class SwipeHandler : Component
{
    public const int CodeLength = 6;

    public bool handleFlicks = true;
    public bool SW;
    public Vector3 startpos;
    public Vector3 endpos;
    public Vector3 finalPosition;
    public string cheatValue = "";
    public string cheatRequired = AppController.AccessCode;

    public event HandleMatchingCheatCode? OnMatchingCheatCode;

    protected override void Update()
    {
        if (Input.TouchCount == 0) return;
        var touch = Input.GetTouch(0);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                SW = false;
                finalPosition = Vector3.Zero;
                startpos = new Vector3(touch.Position, 0);
                break;
            case TouchPhase.Moved:
                SW = true;
                break;
            case TouchPhase.Stationary:
            case TouchPhase.Canceled:
                SW = false;
                break;
            case TouchPhase.Ended:
                if (!SW || !handleFlicks) break;
                endpos = new Vector3(touch.Position, 0);
                finalPosition = endpos - startpos;
                var digit = Classify(finalPosition.X, finalPosition.Y, Input.ScreenSize);
                if (digit is not null) cheatValue += digit;
                checkCheatCode();
                break;
        }
    }

    /// <summary>The digit of a swipe by (dx, dy) on a screen of the given size, or none for a swipe that means nothing.</summary>
    public static string? Classify(float dx, float dy, Vector2 screenSize)
    {
        var w = (int)screenSize.X;
        var h = (int)screenSize.Y;
        if (MathF.Abs(dx) < w / 10 && dy > h / 6) return "1";
        if (MathF.Abs(dx) < w / 10 && dy < -(h / 6)) return "2";
        if (dx < -(w / 5) && MathF.Abs(dy) < h / 10) return "3";
        if (dx > w / 5 && MathF.Abs(dy) < h / 10) return "4";
        return null;
    }

    public void checkCheatCode()
    {
        if (cheatValue.Length < CodeLength) return;
        cheatValue = cheatValue[^CodeLength..];
        if (cheatValue != cheatRequired) return;
        cheatValue = "";
        OnMatchingCheatCode?.Invoke(cheatRequired);
    }
}
