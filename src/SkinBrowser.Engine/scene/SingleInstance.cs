namespace SkinBrowser.Platform;

/// <summary>The rule for components held in a static instance reference: a destroyed one counts as none.</summary>
public static class SingleInstance
{
    public static bool IsLive<T>(T? instance) where T : Component => instance is not null && !instance.IsDestroyed;

    /// <summary>Registers <paramref name="candidate"/> when no live instance is held; returns whether it was registered.</summary>
    public static bool TryRegister<T>(ref T? slot, T candidate) where T : Component
    {
        if (IsLive(slot))
        {
            return false;
        }
        slot = candidate;
        return true;
    }
}
