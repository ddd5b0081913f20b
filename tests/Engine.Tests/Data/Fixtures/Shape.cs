/*
 * Provides three enum names that error messages list in this order.
 */
namespace Kiln.Tests.Data.Fixtures;

public enum Shape
{
    Box,
    Sphere,
    Capsule,
}
