namespace SkinServer;

/// <summary>Where each kind of content lies inside a content folder.</summary>
internal sealed class ContentLayout(string root)
{
    public string Root { get; } = Path.GetFullPath(root);

    public string CatalogueFile => Path.Combine(Root, "catalogue.json");

    public string SkinsFolder => Path.Combine(Root, "skins");

    public string PlayersFolder => Path.Combine(Root, "players");

    public string PromoCatalogueFile => Path.Combine(Root, "promo", "catalogue.json");

    public string PromoMediaFolder => Path.Combine(Root, "promo", "media");

    public string PushStateFile => Path.Combine(Root, "push", "devices.json");

    public string SkinFile(int id) => Path.Combine(SkinsFolder, id.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".png");
}
