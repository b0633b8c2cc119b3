namespace SkinBrowser.MySkins;

/// <summary>One kept skin: the hash of its picture, which is also its file's name in the store's folder.</summary>
public sealed record MySkin(string Hash)
{
    public string FileName => Hash + ".png";
}
