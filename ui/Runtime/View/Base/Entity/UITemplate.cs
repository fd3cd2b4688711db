using System.Globalization;
using Novaro.Engine.UI;

namespace Novaro;

/// <summary>A child UI inside another: its parent entity is its owning container, whose canvas it uses.</summary>
public sealed class UITemplate : UIBase
{
    /// <summary>The template's number among the templates of its class in the owner.</summary>
    public int index;

    /// <summary>The group under which the owner's templates list it.</summary>
    public string groupName = string.Empty;

    public override string nestedName => string.Format(CultureInfo.InvariantCulture, "{0}/{1}/{2}",
        (Parent as UIBase)?.nestedName, componentName, index);

    public override Canvas? canvas
    {
        get => (Parent as UIBase)?.canvas;
        internal set => throw new NotImplementedException();
    }
}
