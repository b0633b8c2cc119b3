namespace SkinBrowser.Platform.Graphics3D;

/// <summary>How a mesh's surface looks: a main image (optional), a tint, and how transparency is treated.</summary>
public sealed class Material
{
    public PixelImage? MainImage { get; set; }

    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>Discard pixels whose alpha is below one half, as cut-out layers need.</summary>
    public bool AlphaTest { get; set; }

    /// <summary>Draw the back of each face too.</summary>
    public bool DoubleSided { get; set; }

    /// <summary>Pulls the surface toward the camera in depth, so coplanar layers do not flicker.</summary>
    public float DepthBias { get; set; }

    public Material Clone() => (Material)MemberwiseClone();
}
