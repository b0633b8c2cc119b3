namespace SkinBrowser.Tests.Promo;

/// <summary>A data folder of its own for a test, removed with it.</summary>
public sealed class PromoFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("skinbrowser-promo-").FullName;

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
