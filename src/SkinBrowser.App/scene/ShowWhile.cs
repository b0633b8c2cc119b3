using SkinBrowser.Platform;

namespace SkinBrowser.Scenes;

/// <summary>Shows <see cref="Target"/> exactly while <see cref="Condition"/> holds, checked every frame.</summary>
public sealed class ShowWhile : Component
{
    public SceneObject? Target;
    public Func<bool>? Condition;

    protected override void OnFrame()
    {
        if (Target is { IsDestroyed: false } target && Condition is { } condition)
        {
            var show = condition();
            if (target.ActiveSelf != show)
            {
                target.SetActive(show);
            }
        }
    }
}
