using System.Numerics;
using SkinBrowser.Platform;
using SkinBrowser.Platform.UI;

namespace Managers;

/// <summary>
/// Shows toasts: copies of a template placed at one position for one second. Every toast is an independent
/// copy, so toasts shown within a second of each other overlap, the later one on top. Notes of the app's own
/// (what an action did, or why it failed and what to do) are copies of the same template that stay
/// <see cref="NoteLifetime"/> seconds a little higher up, so that they never cover a toast shown with them.
/// </summary>
public sealed class ToastManager : Component
{
    public const float Lifetime = 1.0f;

    /// <summary>Seconds a note stays: long enough to read a line of cause and way out.</summary>
    public const float NoteLifetime = 2.5f;

    /// <summary>How far above a toast's place a note sits: a toast's height and a gap.</summary>
    public const float NoteRise = 76;

    public static ToastManager? Instance;

    public Vector2 DestinationPos = new(0, 300);
    public SceneObject? tostObject;
    public SceneObject? tostParent;

    protected override void OnCreate()
    {
        if (!SingleInstance.TryRegister(ref Instance, this))
        {
            Destroy(Owner);
        }
    }

    protected override void OnFrame()
    {
        // Typing a T into a text field is not the shortcut.
        if (Input.KeyPressed(Key.T) && Input.FocusedInput is null)
        {
            ShowNoInternetToast();
        }
    }

    /// <summary>The name a note's copy carries, so that it can be told from a toast.</summary>
    public const string NoteName = "note";

    public void ShowTost(string text) => Show(text, DestinationPos, Lifetime, null);

    /// <summary>A note of the app's own, above the toasts' place, for <see cref="NoteLifetime"/> seconds.</summary>
    public void ShowNote(string text) => Show(text, DestinationPos - new Vector2(0, NoteRise), NoteLifetime, NoteName);

    private void Show(string text, Vector2 position, float lifetime, string? name)
    {
        if (tostObject is null || tostObject.IsDestroyed || tostParent is null || tostParent.IsDestroyed)
        {
            Log.Error("No toast template to show: " + text);
            return;
        }
        // A panel brought to the front since (the more-apps list) would otherwise hide the toast for its whole life.
        tostParent.SetAsLastSibling();
        var copy = Scene.Instantiate(tostObject, tostParent);
        copy.SetAsLastSibling();
        if (name is not null)
        {
            copy.Name = name;
        }
        if (copy.Rect is not null)
        {
            copy.Rect.Position = position;
        }
        var label = copy.GetComponentInChildren<TextElement>();
        if (label is not null)
        {
            label.Text = text ?? "";
        }
        // The template stays hidden in the scene; its copies are what the user sees.
        copy.SetActive(true);
        Destroy(copy, lifetime);
    }

    public void ShowNoInternetToast() => ShowTost("Please check Your Connection");

    public void ShowDataLoading() => ShowTost("Data is Loading...");
}
