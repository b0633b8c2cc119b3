namespace SkinServer.Generation;

/// <summary>The three skin layouts.</summary>
internal enum SkinModel
{
    /// <summary>64x32: head, hat, body, one arm and one leg that the game mirrors.</summary>
    Legacy,

    /// <summary>64x64 with arms 4 pixels wide.</summary>
    Classic,

    /// <summary>64x64 with arms 3 pixels wide.</summary>
    Slim,
}

internal enum Face
{
    Top,
    Bottom,
    Right,
    Front,
    Left,
    Back,
}

/// <summary>A body part's texture box: width, height and depth at (u, v), counted from the top-left.</summary>
internal readonly record struct Box(int U, int V, int W, int H, int D)
{
    public static readonly Face[] Faces = [Face.Top, Face.Bottom, Face.Right, Face.Front, Face.Left, Face.Back];

    public (int X, int Y, int W, int H) Rect(Face face) => face switch
    {
        Face.Top => (U + D, V, W, D),
        Face.Bottom => (U + D + W, V, W, D),
        Face.Right => (U, V + D, D, H),
        Face.Front => (U + D, V + D, W, H),
        Face.Left => (U + D + W, V + D, D, H),
        _ => (U + (2 * D) + W, V + D, W, H),
    };

    public static Box Head(bool outer) => new(outer ? 32 : 0, 0, 8, 8, 8);

    public static Box Body(bool outer) => new(16, outer ? 32 : 16, 8, 12, 4);

    public static Box RightArm(bool outer, bool slim) => new(40, outer ? 32 : 16, slim ? 3 : 4, 12, 4);

    public static Box LeftArm(bool outer, bool slim) => new(outer ? 48 : 32, 48, slim ? 3 : 4, 12, 4);

    public static Box RightLeg(bool outer) => new(0, outer ? 32 : 16, 4, 12, 4);

    public static Box LeftLeg(bool outer) => new(outer ? 0 : 16, 48, 4, 12, 4);
}

/// <summary>One pixel of one face: its column and row inside the face, and the face's size.</summary>
internal readonly record struct FacePixel(Face Face, int X, int Y, int W, int H)
{
    /// <summary>
    /// For a side face, how many columns lie between this pixel and the front face (0 = touching the front).
    /// The strip right, front, left, back wraps round the box, so the right face meets the front at its right edge.
    /// </summary>
    public int FromFront => Face switch
    {
        Face.Right => W - 1 - X,
        Face.Left => X,
        _ => 0,
    };

    public bool IsSide => Face is Face.Right or Face.Left;
}
