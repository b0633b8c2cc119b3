using System.Numerics;
using SkinBrowser.Platform;
using SkinBrowser.Platform.Graphics3D;

namespace SkinBrowser.Skin;

/// <summary>
/// Makes a complete player figure: an object carrying <see cref="Character"/> and the collider that receives
/// presses, with the three models (<c>player64x32</c>, <c>player64x64</c>, <c>playerSlim</c>) and the lock
/// mark (<c>LockedObject</c>) as children. The figure stands on its object's origin, 32 units tall and facing
/// +z: place, scale and turn that object. Until it is given an image it shows a plain grey figure.
/// </summary>
public static class FigureFactory
{
    /// <summary>The box that receives presses: the whole figure with its outer layers, arms included.</summary>
    public static readonly Vector3 ColliderCenter = new(0, 16.25f, 0);

    public static readonly Vector3 ColliderSize = new(17, 33, 9);

    /// <summary>Builds the figure under <paramref name="parent"/> (a 3D viewport's object or anything under one).</summary>
    public static Character Create(Scene scene, SceneObject parent, string name)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(parent);
        var figure = scene.CreateObject(name, parent);
        var legacy = PlayerModelBuilder.Build(scene, figure, PlayerModelKind.Legacy64x32);
        var classic = PlayerModelBuilder.Build(scene, figure, PlayerModelKind.Classic64x64);
        var slim = PlayerModelBuilder.Build(scene, figure, PlayerModelKind.Slim);
        var lockMark = LockMark.Build(scene, figure);
        var collider = figure.AddComponent<BoxCollider>();
        collider.Center = ColliderCenter;
        collider.Size = ColliderSize;
        var character = figure.AddComponent<Character>();
        character.player64x32 = legacy;
        character.player64x64 = classic;
        character.playerSlim = slim;
        character.LockedObject = lockMark;
        character.LoadSkin(BlankSkin.Image);
        return character;
    }
}
