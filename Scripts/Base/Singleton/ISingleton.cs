namespace Corvane;

/// <summary>Marker of every singleton of the older layer; <see cref="SingletonMgr"/> keeps them in creation order.</summary>
public interface ISingleton
{
}
