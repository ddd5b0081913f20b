/*
 * Uses separate bits, so Left and Top combine to 5.
 */
namespace Kiln.Tests.Data.Fixtures;

[Flags]
public enum Sides
{
    None = 0,
    Left = 1,
    Right = 2,
    Top = 4,
}
