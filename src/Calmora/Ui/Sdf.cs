using System.Numerics;

namespace Calmora.Ui;

/// <summary>
/// A shape as its signed distance: for a point, how far it is from the shape's edge, negative
/// inside. Shapes drawn this way are sharp at any size: the picture is made at the pixel size it
/// is shown at, and each pixel's coverage comes from the distance at its centre.
/// </summary>
public delegate float Sdf(Vector2 p);
