using System.Globalization;
using SkinBrowser.Platform;
using SkinBrowser.Platform.UI;
using SkinBrowser.Scenes;

namespace SkinBrowser.Welcome;

/// <summary>
/// The welcome sequence: a loading bar driven by time alone for <c>SceneManager.loadingTime</c> seconds, held
/// below 95 % while the catalogue is missing; a tap once it is over enters the browser when the catalogue has
/// arrived, else says it has not and offers RELOAD; a tap before then tests the connection. Under the bar a
/// line says why the catalogue has not come (the skin server at its address does not answer, refused it, sent
/// no catalogue) with RELOAD beside it, or, once the bar is full, that the server has not answered yet.
/// </summary>
public sealed class WelcomeSequence : ScreenComponent
{
    public const string TapText = "Please Tap to Continue";
    public const string NotLoadedYetMessage = "Data is not loaded yet";
    public const string NotLoadedMessage = "Data is not loaded";
    public const string ReloadAdvice = "Check that it is running and reachable, then tap RELOAD.";

    private float _startTime;
    private bool _onWelcome;

    /// <summary>True from creation until the browser is entered; the welcome screen is never shown again without a reload.</summary>
    public bool OnWelcome => _onWelcome;

    /// <summary>The clock's time at creation, from which the loading time counts.</summary>
    public float StartTime => _startTime;

    protected override void OnCreate()
    {
        _startTime = Clock.Time;
        _onWelcome = true;
    }

    /// <summary>Composes the welcome screen.</summary>
    public void Show()
    {
        var panels = Context.Panels;
        panels.HideAllPanels();
        panels.SetIndexViews(false);
        panels.SetShowViews(false);
        panels.WelcomePanel?.SetActive(true);
    }

    protected override void OnFrame()
    {
        if (!_onWelcome)
        {
            return;
        }
        var progress = Progress();
        var arrived = CatalogueArrived();
        ShowProblem(arrived, progress);
        if (progress >= 100)
        {
            SetText(Context.LoadingText, TapText);
            if (!Input.TapBegan)
            {
                return;
            }
            if (arrived)
            {
                EnterBrowser();
            }
            else
            {
                Toast(NotLoadedYetMessage);
                Context.ReloadButton?.SetActive(true);
            }
            return;
        }
        if (Input.TapBegan)
        {
            TestConnection();
        }
        var shown = arrived ? progress : Math.Min(progress, 95);
        SetText(Context.LoadingText, "LOADING . . " + shown.ToString(CultureInfo.InvariantCulture) + " %");
        if (Context.LoadingImage is { } bar)
        {
            bar.Fill = shown / 100f;
        }
    }

    /// <summary>The line under the bar: why the catalogue has not come, or nothing while it may still come in time.</summary>
    public string Problem => Context.WelcomeProblemText is { Owner.ActiveSelf: true } line ? line.Text : "";

    private void ShowProblem(bool arrived, int progress)
    {
        var line = Context.WelcomeProblemText;
        if (line is null)
        {
            return;
        }
        var catalogue = Context.Catalogue is { IsDestroyed: false } manager ? manager : null;
        var failure = arrived ? null : catalogue?.CatalogueProblem;
        var text = failure is not null ? failure + "\n" + ReloadAdvice
            : !arrived && progress >= 100 && catalogue is not null ? "The skin server at " + catalogue.ServerName + " has not answered yet."
            : "";
        if (failure is not null)
        {
            // Waiting on a server that has failed cannot help: the way out is offered at once.
            Context.ReloadButton?.SetActive(true);
        }
        if (line.Text != text)
        {
            line.Text = text;
        }
        line.Owner.SetActive(text.Length > 0);
    }

    /// <summary>True once a valid catalogue has been received.</summary>
    public bool CatalogueArrived() => Context.Catalogue is { IsDestroyed: false, skinPackDataArrived: true };

    /// <summary>The progress in whole percent, from the time since creation alone.</summary>
    private int Progress()
    {
        var loadingTime = Context.Controller.loadingTime;
        // A loading time of zero or less means there is nothing to wait for, rather than a division by zero.
        if (loadingTime <= 0)
        {
            return 100;
        }
        var ratio = (Clock.Time - _startTime) / loadingTime * 100f;
        return ratio >= int.MaxValue ? int.MaxValue : (int)ratio;
    }

    private void EnterBrowser()
    {
        _onWelcome = false;
        Context.Grid.IndexSkins();
        Context.Rating.HandleRatingSystem();
        Context.Controller.StartConnectionWatch();
        Context.ReloadButton?.SetActive(false);
        Context.Detail.OpenRequestedSkin();
    }

    private void TestConnection()
    {
        var manager = Context.Internet;
        if (manager is not { IsDestroyed: false } || manager._connectionTester is not { IsDestroyed: false } tester)
        {
            // Without a tester there is no answer to wait for, which is what an unreachable network gives.
            OnConnectionTested(false);
            return;
        }
        tester.TestInternet(OnConnectionTested);
    }

    private void OnConnectionTested(bool hasInternet)
    {
        // A ping answers up to its time limit later, by when the user may have entered the browser with the
        // catalogue in hand; "Data is not loaded" would then be untrue, and the no-connection notice covers it.
        if (IsDestroyed || !_onWelcome)
        {
            return;
        }
        if (!hasInternet)
        {
            Toast(NotLoadedMessage);
            Context.ReloadButton?.SetActive(true);
            return;
        }
        if (!CatalogueArrived())
        {
            Toast(NotLoadedMessage);
        }
    }
}
