using SkinBrowser.Platform;
using SkinBrowser.Platform.UI;
using SkinBrowser.Scenes;

namespace SkinBrowser.App;

/// <summary>
/// The look of one of the viewer's switches, which says what it is now as well as what a press does: a lamp
/// lit green, a green rim and "ON" while it is on; the lamp dark, the rim plain and a dimmer "OFF" while off.
/// Its caption goes on naming what a press does. The state word is the state alone, so that it can be drawn
/// large enough to read in a narrow switch of the smallest window.
/// </summary>
public sealed class ViewerSwitch
{
    public const string OnWord = "ON";
    public const string OffWord = "OFF";

    /// <summary>What the switch turns on and off ("WALK"), for the log line of a change.</summary>
    public required string Subject { get; init; }

    public PanelElement? Face { get; init; }
    public PanelElement? Lamp { get; init; }
    public TextElement? State { get; init; }
    public TextElement? Caption { get; init; }

    public bool On { get; private set; }

    private bool _shown;

    /// <summary>Shows the state and the caption; true when the state differs from the one shown before.</summary>
    public bool Show(bool on, string caption)
    {
        var changed = _shown && on != On;
        _shown = true;
        On = on;
        if (Face is not null)
        {
            Face.BorderColor = on ? Palette.Grass : Palette.Outline;
        }
        if (Lamp is not null)
        {
            Lamp.Color = on ? Palette.Grass : Palette.PanelInset;
        }
        if (State is not null)
        {
            State.Text = on ? OnWord : OffWord;
            State.Color = on ? Palette.Text : Palette.Paper.WithAlpha(0.7f);
        }
        if (Caption is not null)
        {
            Caption.Text = caption;
        }
        return changed;
    }
}
