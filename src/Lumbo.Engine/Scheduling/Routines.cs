using System.Collections;

namespace Lumbo.Engine;

/// <summary>Routines owned by nobody (they run until they end or are stopped).</summary>
public static class Routines
{
    public static Routine Start(IEnumerator body) => World.Current.Routines.Start(null, body);
}
