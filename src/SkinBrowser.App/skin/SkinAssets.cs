namespace SkinBrowser.Skin;

/// <summary>The skin images shipped beside the executable, under <c>assets/skins/</c>.</summary>
public static class SkinAssets
{
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "assets", "skins");

    /// <summary>The fully transparent 64x64 template that fills what an old-layout skin lacks.</summary>
    public static string EmptySkinTemplate => Path.Combine(Folder, "empty_skin_template.png");

    /// <summary>A demo skin of each layout.</summary>
    public static string DemoSkin(PlayerModelKind kind) => Path.Combine(Folder, kind switch
    {
        PlayerModelKind.Legacy64x32 => "demo_legacy.png",
        PlayerModelKind.Slim => "demo_slim.png",
        _ => "demo_classic.png",
    });
}
