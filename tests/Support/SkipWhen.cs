namespace Carrom.Tests.Support;

/// <summary>A test that writes to the full-disk device; skipped, with the reason, where the machine has none.</summary>
public sealed class FullDiskFactAttribute : Xunit.FactAttribute
{
    public const string Device = "/dev/full";

    public FullDiskFactAttribute()
    {
        if (!File.Exists(Device)) Skip = "This machine has no " + Device + " to stand for a full disk.";
    }
}
