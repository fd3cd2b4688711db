using Novaro.Engine.Input;

namespace Novaro.Engine.Hosting;

public sealed partial class EngineContext
{
    private PointerInput? _pointer;

    /// <summary>The frame's pointer events; made on first use (hosts feed it, the UI event system reads it).</summary>
    public PointerInput Pointer => _pointer ??= new PointerInput(Loop);
}
