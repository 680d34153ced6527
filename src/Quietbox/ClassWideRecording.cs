using System.Runtime.CompilerServices;
using Quietbox.Platform;

namespace Quietbox;

/// <summary>Records the app's class-wide values as their initialisers give them, before any app code can change one.</summary>
internal static class ClassWideRecording
{
#pragma warning disable CA2255 // the app assembly owns these values; recording them first is the point
    [ModuleInitializer]
    internal static void Record() => ClassWide.Record(typeof(ClassWideRecording).Assembly);
#pragma warning restore CA2255
}
