namespace Novaro;

/// <summary>The logic module's handler of one registered clickable.</summary>
public delegate Task ButtonClickBinder();

/// <summary>The class name and index of the template to descend into at nesting level <paramref name="index"/>.</summary>
public delegate (string name, int index) GetTplName(int index);
