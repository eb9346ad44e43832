namespace Tamblewick.Desktop;

/// <summary>How big the window opens: portrait 9:16 at 85 % of the monitor's height, never below 360 × 640.</summary>
public static class WindowLayout
{
    public static readonly WindowSize Minimum = new(360, 640);

    public static WindowSize DefaultSize(int monitorHeight)
    {
        var height = (int)MathF.Round(monitorHeight * 0.85f);
        var width = (int)MathF.Round(height * 9f / 16f);
        return width < Minimum.Width || height < Minimum.Height ? Minimum : new WindowSize(width, height);
    }
}
