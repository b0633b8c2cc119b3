using System.Collections;
using System.Globalization;
using SkinBrowser.Net;
using SkinBrowser.Platform;

namespace SkinBrowser.Catalogue;

/// <summary>
/// The client of the skin server: fetches the catalogue once per scene, and carries the developer upload of
/// a generated catalogue.
/// </summary>
public sealed class SkinPackManager : Component
{
    public const string NotFoundMessage = "Data Not Found!";
    public const float UploadStepSeconds = 2;

    public static SkinPackManager? Instance;

    [Setting]
    public string SkinPackApiUrl = "http://127.0.0.1:5080/skins/catalogue";
    [Setting]
    public string SkinPackTextureUrl = "http://127.0.0.1:5080/skins/";
    public SkinPackClass? skinpackdata = new();
    public bool skinPackDataArrived;

    /// <summary>Why the catalogue did not come, in the user's words, naming the server; none while it may still come or once it came.</summary>
    public string? CatalogueProblem { get; private set; }

    /// <summary>The skin server's address as the user would recognise it: its scheme, host and port.</summary>
    public string ServerName => Uri.TryCreate(SkinPackApiUrl, UriKind.Absolute, out var uri) ? uri.GetLeftPart(UriPartial.Authority) : SkinPackApiUrl;
    [Setting]
    public string password = "";
    [Setting]
    public int totalSkins = 240;
    public List<SkinPackdata> SendAlldata = [];
    [Setting]
    public string ServerUploadURL = "http://127.0.0.1:5080/skins/upload";

    /// <summary>The image address of a skin id: <see cref="SkinPackTextureUrl"/>, the decimal id and ".png".</summary>
    public string TextureUrl(int id) => SkinPackTextureUrl + id.ToString(CultureInfo.InvariantCulture) + ".png";

    protected override void OnCreate() => SingleInstance.TryRegister(ref Instance, this);

    protected override void OnStart()
    {
        Log.Error("data : " + Json.Write(skinpackdata));
        StartTask(IEGetDataFromServer());
    }

    public IEnumerator IEGetDataFromServer()
    {
        if (!IsWebAddress(SkinPackApiUrl))
        {
            Log.Info("Catalogue address must be http or https: " + SkinPackApiUrl);
            Log.Info("USer Craetion failed : ");
            CatalogueProblem = "The skin server's address " + SkinPackApiUrl + " is not a web address.";
            yield break;
        }
        CatalogueProblem = null;
        // The answer is decoded, unescaped and parsed off the main thread; the steps' lines follow in their order
        // once it is all done, and outside text in them is cut to the log's length.
        var reading = WebRequest.PostForm(SkinPackApiUrl, ("password", password ?? ""))
            .Limit(Services.Limits.Catalogue)
            .Then(CatalogueReading.Read);
        yield return reading;
        var read = reading.Result;
        if (!ServerAnswerLog.Arrived(Log, reading.Request, read.Body))
        {
            CatalogueProblem = reading.Request.StatusCode == 0
                ? "The skin server at " + ServerName + " does not answer."
                : "The skin server at " + ServerName + " refused the catalogue (" + reading.Request.StatusCode.ToString(CultureInfo.InvariantCulture) + ").";
            yield break;
        }
        if (!read.Unescaped)
        {
            Log.Info("Catalogue text does not unescape.");
            CatalogueProblem = NotACatalogue();
            yield break;
        }
        if (read.Document is not { } document)
        {
            // An empty body leaves no document at all, as a parse of nothing gives nothing.
            if (read.Blank)
            {
                skinpackdata = null;
            }
            Log.WriteOutside(LogLevel.Info, "Catalogue does not parse: ", read.ParseError);
            CatalogueProblem = NotACatalogue();
            yield break;
        }
        skinpackdata = document;
        Log.WriteOutside(LogLevel.Info, "data ", read.UnescapedText);
        if (string.Equals(document.message, NotFoundMessage, StringComparison.Ordinal))
        {
            Log.Error("No Record Found!");
            CatalogueProblem = "The skin server at " + ServerName + " has no skins to show.";
            yield break;
        }
        skinPackDataArrived = true;
    }

    private string NotACatalogue() => "The skin server at " + ServerName + " sent something that is not a skin catalogue.";

    public void UploadAllDataToServer()
    {
        SendAlldata.Clear();
        for (var i = 0; i < totalSkins; i++)
        {
            SendAlldata.Add(new SkinPackdata { skinid = i.ToString(CultureInfo.InvariantCulture), skintype = "0" });
        }
        StartTask(IEUploadDataToDataBase());
    }

    public IEnumerator IEUploadDataToDataBase()
    {
        yield return new WaitSeconds(UploadStepSeconds);
        var json = Json.Write(SendAlldata);
        Log.Info("complete data : " + json);
        var form = ("data", json);
        yield return new WaitSeconds(UploadStepSeconds);
        if (!IsWebAddress(ServerUploadURL))
        {
            Log.Info("Upload address must be http or https: " + ServerUploadURL);
            Log.Info("USer Craetion failed : ");
            yield break;
        }
        var answer = WebRequest.PostForm(ServerUploadURL, form).Limit(Services.Limits.Catalogue).Then(r => r.Text);
        yield return answer;
        var arrived = ServerAnswerLog.Arrived(Log, answer.Request, answer.Result);
        yield return new WaitSeconds(UploadStepSeconds);
        if (arrived)
        {
            Log.Error("All Data Sucessfully added");
        }
    }

    /// <summary>Server addresses come from settings; only the web's own schemes may be used for them.</summary>
    public static bool IsWebAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
}
