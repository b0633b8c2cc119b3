using Managers;
using SkinBrowser.Platform;
using SkinBrowser.Platform.UI;

namespace SkinBrowser.Scenes;

/// <summary>
/// A screen of the app, or a part of one: a component that owns its state and reaches the rest of the scene
/// through the context it was given when the scene was assembled.
/// </summary>
public abstract class ScreenComponent : Component
{
    private AppSceneContext? _context;

    protected AppSceneContext Context => _context ?? throw new InvalidOperationException(GetType().Name + " was not given its scene.");

    /// <summary>Called by the scene's assembly, before the component is created.</summary>
    public void Attach(AppSceneContext context) => _context = context;

    protected void PlayClick()
    {
        if (Context.Sounds is { IsDestroyed: false } sounds)
        {
            sounds.PlayButtonSound();
        }
    }

    protected void Toast(string text)
    {
        if (Context.Toasts is { IsDestroyed: false } toasts)
        {
            toasts.ShowTost(text);
        }
    }

    /// <summary>A note of the app's own that stays long enough to be read (<see cref="ToastManager.NoteLifetime"/>).</summary>
    protected void Note(string text)
    {
        if (Context.Toasts is { IsDestroyed: false } toasts)
        {
            toasts.ShowNote(text);
        }
    }

    protected static void SetText(TextElement? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }
}
