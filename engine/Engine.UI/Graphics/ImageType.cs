namespace Novaro.Engine.UI;

/// <summary>How an <see cref="Image"/> covers its rectangle.</summary>
public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple = 0,

    /// <summary>Nine-slice: the sprite's borders keep their size, edges and centre stretch.</summary>
    Sliced = 1,

    /// <summary>Only the part given by <see cref="Image.FillAmount"/> along <see cref="Image.FillMethod"/> is shown.</summary>
    Filled = 2,
}

/// <summary>The direction a filled image grows in.</summary>
public enum FillMethod
{
    Horizontal = 0,
    Vertical = 1,
}
