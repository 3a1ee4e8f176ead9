using System.Numerics;
using Velmora.Platform.Maths;

namespace Velmora.Platform.Core;

/// <summary>Euler-angle views of a transform's rotation, in degrees, in the <see cref="Euler"/> order (Z, then X, then Y).</summary>
public static class TransformEulerExtensions
{
    extension(Transform t)
    {
        public Vector3 EulerAngles
        {
            get => Euler.FromQuaternion(t.Rotation);
            set => t.Rotation = Euler.ToQuaternion(value);
        }

        public Vector3 LocalEulerAngles
        {
            get => Euler.FromQuaternion(t.LocalRotation);
            set => t.LocalRotation = Euler.ToQuaternion(value);
        }

        /// <summary>Turns the transform by Euler angles about its own axes.</summary>
        public void Rotate(Vector3 degrees) => t.LocalRotation = t.LocalRotation * Euler.ToQuaternion(degrees);
    }
}
