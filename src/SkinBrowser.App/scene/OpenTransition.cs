using System.Numerics;
using SkinBrowser.Platform;
using SkinBrowser.Platform.UI;

namespace SkinBrowser.Scenes;

/// <summary>
/// A panel that opens with a short movement: its backdrop darkens from clear and its card rises the last few
/// units into place, easing out. It runs on real time, so it plays the same however game time runs, and it
/// never delays what the panel does: its buttons work from the first frame.
/// </summary>
public sealed class OpenTransition : Component
{
    public const float Seconds = 0.16f;
    public const float Rise = 24;

    public PanelElement? Backdrop;
    public SceneObject? Card;

    private float _opacity;
    private Vector2 _rest;
    private double _opened;
    private bool _known;

    public bool Running { get; private set; }

    protected override void OnActivate()
    {
        if (!_known)
        {
            _opacity = Backdrop?.Color.A ?? 0;
            _rest = Card?.Rect?.Position ?? Vector2.Zero;
            _known = true;
        }
        _opened = Clock.RealTime;
        Running = true;
        Apply(0);
    }

    protected override void OnDeactivate()
    {
        Running = false;
        Apply(1);
    }

    protected override void OnFrame()
    {
        if (!Running)
        {
            return;
        }
        var t = (float)Math.Clamp((Clock.RealTime - _opened) / Seconds, 0, 1);
        Apply(t);
        Running = t < 1;
    }

    private void Apply(float t)
    {
        var eased = 1 - (1 - t) * (1 - t);
        if (Backdrop is not null)
        {
            // Only the opacity moves, so a theme may still recolour the backdrop.
            Backdrop.Color = Backdrop.Color.WithAlpha(_opacity * eased);
        }
        if (Card?.Rect is { } rect)
        {
            rect.Position = _rest + new Vector2(0, Rise * (1 - eased));
        }
    }
}
