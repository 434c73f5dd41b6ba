using System.Numerics;

namespace Velmora.DB.FirebaseModels;

/// <summary>One balloon of a remote garland block.</summary>
public class Balloon
{
    public Vector3 position;
    public Vector3 rotation;
    public Vector3 scale;
}
