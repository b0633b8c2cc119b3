/*
 * Shows one share at a time in a modal panel and answers its caller through a callback. A scene
 * must be attached before a share is asked for; without one the request is logged and answered at
 * once as not shared. The panel is built on the first share, then hidden and shown again with new
 * text for later ones. Copying, mailing, closing, Escape, shutdown and a newer share all end in
 * the same method, which hides the panel and hands the result over.
 */
using System.Numerics;
using SkinBrowser.Platform.UI;

namespace SkinBrowser.Platform.Sharing;

/// <summary>
/// The desktop's share sheet: a panel of our own in the window, above every other panel, with the message and
/// the targets a desktop has: the clipboard and the mail program. Copying reports "shared" with the clipboard;
/// the mail program reports "undetermined", since whether the mail is sent is not known here; closing the
/// panel (its close button or Escape) reports "not shared".
/// </summary>
public sealed class InWindowShareSheet : IShareSheet, ISceneService
{
    public const string RootName = "ShareSheet";
    public const string LayerName = "ShareSheetPanel";
    public const string CopyName = "ShareCopy";
    public const string MailName = "ShareEmail";
    public const string CloseName = "CloseShare";
    public const string ClipboardTarget = ShareTargets.Clipboard;
    public const string MailTarget = ShareTargets.Mail;

    private readonly EngineServices _services;
    /// <summary>
    /// Null until a scene is attached; the panel's objects are created in it on the first share.
    /// </summary>
    private Scene? _scene;
    private SceneObject? _layer;
    private TextElement? _subject;
    private TextElement? _message;
    private string _subjectText = "";
    private string _text = "";
    /// <summary>
    /// The open share's callback; null means no share is waiting for an answer.
    /// </summary>
    private Action<ShareResult, string>? _onResult;

    public InWindowShareSheet(EngineServices services)
    {
        ArgumentNullException.ThrowIfNull(services);
        _services = services;
    }

    public void Attach(Scene scene) => _scene = scene;

    public void Share(string subject, string text, Action<ShareResult, string> onResult)
    {
        ArgumentNullException.ThrowIfNull(onResult);
        if (_scene is null)
        {
            _services.Log.Error("The share sheet is not attached to a scene.");
            onResult(ShareResult.NotShared, "");
            return;
        }
        // A second share while the sheet is open replaces the first, which was never taken anywhere.
        Finish(ShareResult.NotShared, "");
        EnsureBuilt();
        _subjectText = subject ?? "";
        _text = text ?? "";
        _onResult = onResult;
        // The text elements are set whenever the layer is alive, since they are built along with
        // it.
        _subject!.Text = _subjectText;
        _message!.Text = _text;
        _layer!.SetActive(true);
    }

    public void Shutdown() => Finish(ShareResult.NotShared, "");

    internal void Dismiss() => Finish(ShareResult.NotShared, "");

    private void Copy()
    {
        _services.Clipboard.SetText(_text);
        Finish(ShareResult.Shared, ClipboardTarget);
    }

    /// <summary>
    /// The target is the mail program in both cases, so a caller sees what was tried even when
    /// Compose returns false.
    /// </summary>
    private void Mail() => Finish(_services.Mail.Compose(_subjectText, _text) ? ShareResult.Undetermined : ShareResult.NotShared, MailTarget);

    private void Finish(ShareResult result, string target)
    {
        // The field is cleared before the callback runs, so a share is answered once: a second
        // Finish, such as Shutdown after Copy, finds null and reports nothing.
        var onResult = _onResult;
        _onResult = null;
        if (_layer is { IsDestroyed: false } layer)
        {
            layer.SetActive(false);
        }
        onResult?.Invoke(result, target);
    }

    private void EnsureBuilt()
    {
        // A destroyed layer counts as none, so the whole panel is built again in the scene
        // attached now.
        if (_layer is { IsDestroyed: false })
        {
            return;
        }
        var scene = _scene!;
        var root = OverlayKit.OverlayRoot(scene, RootName);

        var layer = scene.CreateObject(LayerName, root, RectNode.Fill());
        var modal = OverlayKit.Backdrop(layer, new Rgba(0.02f, 0.03f, 0.05f, 0.72f));
        // The component sits on the root, which stays active when the layer is hidden, so it needs
        // the modal to tell whether the sheet is open.
        var panel = root.AddComponent<ShareSheetPanel>();
        panel.Sheet = this;
        panel.Layer = modal;

        var card = scene.CreateObject("ShareSheetCard", layer, RectNode.At(new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(500, 470)));
        OverlayKit.Panel(card, new Rgba(0.15f, 0.19f, 0.23f), 14, 3);
        OverlayKit.Text(scene, card, "ShareTitle", RectNode.Band(16, 34, sideMargin: 80), "Share", 30, Rgba.White);
        _subject = OverlayKit.Text(scene, card, "ShareSubject", RectNode.Band(50, 28, sideMargin: 80), "", 22, OverlayKit.Muted);
        OverlayKit.Button(scene, card, CloseName, RectNode.At(new Vector2(1, 0), new Vector2(-14, 14), new Vector2(56, 56)), "X", OverlayKit.Quiet).AddHandler(Dismiss);

        // The bottom inset of 190 clears the two buttons, whose upper one ends at 100 + 72 = 172;
        // the top inset of 90 clears the subject, which ends at 50 + 28 = 78.
        var box = scene.CreateObject("ShareMessageBox", card, RectNode.Fill(20, 90, 20, 190));
        OverlayKit.Panel(box, new Rgba(0.09f, 0.11f, 0.14f), 8);
        _message = OverlayKit.Text(scene, box, "ShareMessage", RectNode.Fill(12, 8, 12, 8), "", 18, Rgba.White);
        _message.Align = TextAlign.Left;
        _message.VerticalAlign = VerticalAlign.Top;

        OverlayKit.Button(scene, card, CopyName, RectNode.Band(100, 72, fromBottom: true, sideMargin: 20), "COPY MESSAGE", OverlayKit.Accent).AddHandler(Copy);
        OverlayKit.Button(scene, card, MailName, RectNode.Band(20, 72, fromBottom: true, sideMargin: 20), "SEND BY E-MAIL", OverlayKit.Accent).AddHandler(Mail);
        layer.SetActive(false);
        // Stored last, so a build that throws partway is not taken for a finished panel by the
        // next share.
        _layer = layer;
    }
}
