namespace SkinBrowser.Catalogue;

/// <summary>The skin catalogue document. Entry i of <see cref="skins"/> describes skin id i.</summary>
public sealed class SkinPackClass
{
    public string maxskin = "";
    public string maxskinpage = "";
    public string skinpackname = "";

    /// <summary>Exactly "Data Not Found!" when the server has no catalogue.</summary>
    public string message = "";
    public List<SkinPackdata> skins = [];
}
