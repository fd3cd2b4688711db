namespace EventTypes;

/// <summary>Published after a UI's before-show step.</summary>
public readonly struct UIBeforeShow(string name, Novaro.UILayer layer, Novaro.IUIParam? param)
{
    public readonly string name = name;
    public readonly Novaro.UILayer layer = layer;
    public readonly Novaro.IUIParam? param = param;
}

/// <summary>Published after a UI's after-show step and its intro wait.</summary>
public readonly struct UIAfterShow(string name, Novaro.UILayer layer, Novaro.IUIParam? param)
{
    public readonly string name = name;
    public readonly Novaro.UILayer layer = layer;
    public readonly Novaro.IUIParam? param = param;
}

/// <summary>Published after a UI's after-hide step.</summary>
public readonly struct UIHide(string name, Novaro.UILayer layer)
{
    public readonly string name = name;
    public readonly Novaro.UILayer layer = layer;
}
