using System.Runtime.CompilerServices;
using Lumbo.Engine;

namespace Lumbo.Desktop.Tests;

internal static class StrictPaths
{
    // Every test runs with required scene paths failing loudly, so a path a builder forgot fails a test.
    [ModuleInitializer]
    internal static void FailOnMissingPaths() => PathLookup.FailLoudly();
}
