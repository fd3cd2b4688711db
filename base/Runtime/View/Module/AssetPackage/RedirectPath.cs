namespace Novaro;

/// <summary>Rewrites a location before it is loaded; an empty or missing answer keeps the location.</summary>
public delegate string? RedirectPath(string originPath);
