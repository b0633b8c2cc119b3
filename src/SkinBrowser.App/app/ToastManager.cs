using System.Numerics;
using SkinBrowser.Platform;
using SkinBrowser.Platform.UI;

namespace Managers;

/// <summary>
/// Shows toasts: copies of a template placed at one position for one second. Every toast is an independent
/// copy, so toasts shown within a second of each other overlap, the later one on top.
/// </summary>
public sealed class ToastManager : Component
{
    public const float Lifetime = 1.0f;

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

    public void ShowTost(string text)
    {
        if (tostObject is null || tostObject.IsDestroyed || tostParent is null || tostParent.IsDestroyed)
        {
            Log.Error("No toast template to show: " + text);
            return;
        }
        var copy = Scene.Instantiate(tostObject, tostParent);
        copy.SetAsLastSibling();
        if (copy.Rect is not null)
        {
            copy.Rect.Position = DestinationPos;
        }
        var label = copy.GetComponentInChildren<TextElement>();
        if (label is not null)
        {
            label.Text = text ?? "";
        }
        // The template stays hidden in the scene; its copies are what the user sees.
        copy.SetActive(true);
        Destroy(copy, Lifetime);
    }

    public void ShowNoInternetToast() => ShowTost("Please check Your Connection");

    public void ShowDataLoading() => ShowTost("Data is Loading...");
}
