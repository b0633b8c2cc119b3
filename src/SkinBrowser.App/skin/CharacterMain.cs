using SkinBrowser.Platform;

namespace Helper;

/// <summary>Holds the three player models of a figure; it has no behaviour of its own.</summary>
public sealed class CharacterMain : Component
{
    public SceneObject? player64x32;
    public SceneObject? player64x64;
    public SceneObject? playerSlim;
}
