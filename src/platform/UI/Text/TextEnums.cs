namespace Marquee.Platform.UI;

/// <summary>Where text (or a layout group's children) sits in its rect.</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

public enum FontStyle
{
    Normal,
    Bold,
    Italic,
    BoldAndItalic,
}

public enum HorizontalWrapMode
{
    /// <summary>Lines break at spaces (or mid-word when a word is wider than the rect).</summary>
    Wrap,

    /// <summary>Lines break only at '\n' and may run past the rect.</summary>
    Overflow,
}

public enum VerticalWrapMode
{
    /// <summary>Lines that do not fit in the rect's height are not drawn (the first line always is).</summary>
    Truncate,

    /// <summary>All lines are drawn, past the rect if need be.</summary>
    Overflow,
}

/// <summary>A &lt;link=id&gt; span of a text: its id and the visible characters it covers.</summary>
public readonly record struct TextLink(string Id, int Start, int End)
{
    public int Length => End - Start;
}

/// <summary>One laid-out line: its first character, the end (exclusive, trailing break excluded), size and place.</summary>
public readonly record struct TextLine(int Start, int End, float X, float Top, float Width, float Height);
