/*
 * Exercises the pack command's make and check on real files. The constructor creates a temp folder
 * for each test case and Dispose removes it, while the sample sources and the shipped zip are read
 * from the repository under Root.
 */
using System.IO.Compression;
using Carrom.Tools.Packs;

namespace Carrom.Tools.Tests;

public sealed class PackCommandTests : IDisposable
{
    /// <summary>
    /// Five steps up lead from bin/configuration/framework through the project and tests folders to
    /// the repository root; a deeper output path would break this.
    /// </summary>
    static readonly string Root = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", ".."));
    readonly string temp = Path.Combine(Path.GetTempPath(), "carrom-pack-tests-" + Guid.NewGuid().ToString("N")[..12]);

    public PackCommandTests() => Directory.CreateDirectory(temp);

    public void Dispose() => Directory.Delete(temp, recursive: true);

    static (int Code, string Out, string Err) Run(params string[] args)
    {
        return Captured.Run((stdout, stderr) => PackCommand.Run(args, stdout, stderr));
    }

    [Fact]
    public void Make_rebuilds_the_shipped_sample_pack_byte_for_byte_and_check_accepts_it()
    {
        string made = Path.Combine(temp, "sample.zip");
        var (code, _, err) = Run("make", Path.Combine(Root, "docs", "examples", "sample_pack"), made);
        Assert.True(code == 0, err);
        // Equal bytes require make to be repeatable, entry order and timestamps included. After a
        // change to the sample sources or to make's output, the shipped zip must be rebuilt.
        Assert.Equal(File.ReadAllBytes(Path.Combine(Root, "assets", "AssetPacks", "sample_pack.zip")), File.ReadAllBytes(made));
        var (checkCode, output, _) = Run("check", made);
        Assert.Equal(0, checkCode);
        Assert.StartsWith("ok: 2 assets and a scene", output);
    }

    [Fact]
    public void Check_refuses_a_zip_slip_pack_and_make_refuses_a_scene_that_is_not_a_playable_level()
    {
        string hostile = Path.Combine(temp, "hostile.zip");
        // The using ends with this statement, which closes the archive and completes the file
        // before check opens it.
        using (var zip = ZipFile.Open(hostile, ZipArchiveMode.Create)) zip.CreateEntry("../evil.txt");
        var (code, output, err) = Run("check", hostile);
        Assert.Equal(1, code);
        Assert.Contains("leaves the pack's folder", output);
        Assert.Contains("would be refused", err);

        string dir = Path.Combine(temp, "bad");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "scene.json"), "{\"Level1\":{\"Object0\":{\"Name\":\"Dragon\",\"pos\":[0,0,0],\"scale\":[1,1,1],\"rot\":0}}}");
        string output2 = Path.Combine(temp, "bad.zip");
        var (makeCode, _, makeErr) = Run("make", dir, output2);
        Assert.Equal(1, makeCode);
        Assert.Contains("scene:", makeErr);
        Assert.False(File.Exists(output2));
        // "pack" is not a known subcommand, so this is a usage error with 2, unlike the 1 for
        // refused content.
        Assert.Equal(2, Run("pack").Code);
    }
}
