/*
 * Holds device facts as init-only values, with defaults read from the runtime when an instance is
 * created unless the initializer replaces them.
 */
namespace Keykeepers.Platform.App;

/// <summary>Hardware and system facts the SDK reports with its analytics.</summary>
public sealed record DeviceFacts
{
    public string Model { get; init; } = "Desktop";
    public string Name { get; init; } = Environment.MachineName;
    public string OperatingSystem { get; init; } = System.Runtime.InteropServices.RuntimeInformation.OSDescription;
    public string UniqueIdentifier { get; init; } = "";
    public string ProcessorType { get; init; } = System.Runtime.InteropServices.RuntimeInformation.ProcessArchitecture.ToString();
    public int ProcessorCount { get; init; } = Environment.ProcessorCount;
    /// <summary>
    /// Whole mebibytes of the memory the garbage collector may use, which a container limit can
    /// lower; 8589934592 bytes give 8192.
    /// </summary>
    public int SystemMemoryMb { get; init; } = (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
    public string GraphicsDeviceName { get; init; } = "Software";
    public int GraphicsMemoryMb { get; init; }
}
