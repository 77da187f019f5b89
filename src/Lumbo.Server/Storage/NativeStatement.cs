using System.Data.Common;

namespace Lumbo.Server.Storage;

/// <summary>
/// A statement a session runs on its database's own interface, beside the driver's command for the same text, for
/// the calls that return no rows or one value: those run on every request, and the driver makes objects for each.
/// Whatever it cannot take (a value type it does not bind as the driver does, a database that is busy) it leaves
/// to the driver.
/// </summary>
public abstract class NativeStatement : IDisposable
{
    /// <summary>Runs the statement with the command's bound values; false, with nothing done, when the driver must.</summary>
    public abstract bool TryExecuteNonQuery(DbParameterCollection values, out int rows);

    /// <summary>As <see cref="TryExecuteNonQuery"/>, giving the first column of the first row as the driver would.</summary>
    public abstract bool TryExecuteScalar(DbParameterCollection values, out object? value);

    /// <summary>The rows of a statement that only reads; null, with nothing done, when the driver must run it.</summary>
    public abstract DbDataReader? TryExecuteReader(DbParameterCollection values);

    public abstract void Dispose();
}
