namespace Novaro.Engine.Net;

/// <summary>The HTTP methods a <see cref="WebRequest"/> speaks.</summary>
public enum WebMethod
{
    Get = 0,
    Head = 1,
    Post = 2,
}
