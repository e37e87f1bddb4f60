namespace BayDriver.Engine.Rendering;

public enum ShapeKind
{
    /// <summary>A box of <c>Size</c>, centred on the object.</summary>
    Box,
    /// <summary>A cylinder along local y: diameter Size.X (Size.Z), height Size.Y, centred.</summary>
    Cylinder,
    /// <summary>A cone along local y, base at −Size.Y/2, tip at +Size.Y/2.</summary>
    Cone,
    /// <summary>A sphere (ellipsoid) of diameters Size.</summary>
    Sphere,
    /// <summary>A flat quad in local xz of Size.X × Size.Z, facing +y.</summary>
    Plane,
    /// <summary>A ramp: Size.X wide, rising along +z from height 0 at −Size.Z/2 to Size.Y at +Size.Z/2; bottom at −Size.Y/2.</summary>
    Wedge,
    /// <summary>The shape's own <c>Mesh</c>, scaled by Size (usually one).</summary>
    Mesh,
}
