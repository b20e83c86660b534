/*
 * Holds facts about the machine and the app that can be set only while the object is made, each
 * with a default for callers that leave it out.
 */
using System.Numerics;

namespace Carrom.Engine;

/// <summary>Facts about the machine and the app.</summary>
public sealed class DeviceInfo
{
    public string LanguageName { get; init; } = "English";
    public string Model { get; init; } = Environment.MachineName;
    public string OperatingSystem { get; init; } = System.Runtime.InteropServices.RuntimeInformation.OSDescription;
    public string ProductName { get; init; } = "Carrom Puzzle";
    public string Version { get; init; } = "1.0.0";
    public string Identifier { get; init; } = "com.carrompuzzle.game";
    public bool IsDevelopmentBuild { get; init; }
    public string PersistentDataPath { get; init; } = "";
    public string AssetsPath { get; init; } = "";

    /// <summary>
    /// A null data folder becomes an empty path, so readers test for empty, not null.
    /// </summary>
    public static DeviceInfo Default(string? dataFolder, string assetsFolder) =>
        new() { PersistentDataPath = dataFolder ?? "", AssetsPath = assetsFolder };
}
