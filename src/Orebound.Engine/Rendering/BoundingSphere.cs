/*
 * Holds a sphere as an immutable value; two are equal when both centre and radius match.
 */
using System.Numerics;

namespace Orebound.Engine.Rendering;

public readonly record struct BoundingSphere(Vector3 Center, float Radius);
