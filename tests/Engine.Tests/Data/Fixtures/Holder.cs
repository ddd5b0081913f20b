/*
 * Carries an `object` field, which `Deep` reaches through this record.
 */
namespace Kiln.Tests.Data.Fixtures;

public sealed class Holder
{
    public object? anything;
}
