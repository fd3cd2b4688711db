using Novaro;

namespace Corvane.Friend.View;

/// <summary>The generated binding code of the friend screens: a clickable of the UI's binder with its handler.</summary>
internal static class UIButtons
{
    /// <summary>Registers the binder's clickable <paramref name="name"/> with <paramref name="handler"/>; the template must have it.</summary>
    public static void Add(UIBase self, string name, ButtonClickBinder handler)
    {
        if (self.binder is null || !self.binder.TryGetClickable(name, out var clickable))
            throw new InvalidOperationException($"{self.componentName} has no clickable \"{name}\"");
        self.allBtns.Add(clickable!);
        self.allBinders.Add(handler);
    }

    /// <summary>The binder's reference <paramref name="key"/>; the template must have it.</summary>
    public static T Ref<T>(UIBase self, string key) where T : Novaro.Engine.Scene.Component =>
        self.binder?.GetRefComponent<T>(key) ?? throw new InvalidOperationException($"{self.componentName} has no {typeof(T).Name} \"{key}\"");
}
