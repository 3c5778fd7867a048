/*
 * Exercises AtomicFile.Write on real folders: each test writes, then reads the target and, in most
 * cases, lists its folder to see what the write left behind. The static hook
 * AtomicFile.WrapTemporaryStream is handed the stream of each temporary file, which lets a test
 * make a write fail part way or record the file's name. Files that must not be touched, or that a
 * link points to, live in a second folder outside the target's.
 */
using System.Text;
using Engine.Platform;

namespace Engine.Tests.Platform;

public sealed class AtomicFileTests : IDisposable
{
    readonly TempFolder folder = new();
    readonly TempFolder outside = new();

    public void Dispose()
    {
        // The hook is static and outlives the test, so the recording lambda would go on seeing
        // later writes if the pass-through were not put back.
        AtomicFile.WrapTemporaryStream = stream => stream;
        folder.Dispose();
        outside.Dispose();
    }

    string Target => folder.File("x.profile");

    static byte[] Bytes(string text) => Encoding.UTF8.GetBytes(text);

    [Fact]
    public void WriteThatFailsPartWay_LeavesTheOldFileAndNoTemporaryFile_AndTheNextWriteSucceeds()
    {
        AtomicFile.Write(Target, Bytes("old"));

        using (new FullDisk())
        {
            // The content is 11 bytes and FullDisk lets 3 through, so the write breaks off after
            // some bytes have reached the temporary file.
            var e = Assert.Throws<IOException>(() => AtomicFile.Write(Target, Bytes("new content")));
            Assert.Equal(FullDisk.ENOSPC, e.HResult);
        }

        Assert.Equal("old", File.ReadAllText(Target));
        // Listing the whole folder catches a leftover temporary file whatever its random name is.
        Assert.Equal([Target], Directory.GetFileSystemEntries(folder.Path));
        AtomicFile.Write(Target, Bytes("new content"));
        Assert.Equal("new content", File.ReadAllText(Target));
    }

    [Fact]
    public void EachWrite_UsesAFreshUnpredictableTemporaryFileBesideTheTarget()
    {
        var names = new List<string>();
        AtomicFile.WrapTemporaryStream = stream =>
        {
            // The cast needs the hook to get the FileStream itself; its Name holds the full path,
            // which the folder check below relies on.
            names.Add(((FileStream)stream).Name);
            return stream;
        };

        AtomicFile.Write(Target, Bytes("a"));
        AtomicFile.Write(Target, Bytes("b"));

        Assert.Equal(2, names.Distinct().Count());
        Assert.All(names, n => Assert.Matches(@"/x\.profile\.[0-9a-f]{16}\.tmp$", n));
        Assert.All(names, n => Assert.Equal(folder.Path, Path.GetDirectoryName(n)));
    }

    public static TheoryData<string> PlantedBesideTheTarget => new()
    {
        "a link at the old fixed temporary name",
        "a folder at the old fixed temporary name",
        "a stale file at the old fixed temporary name",
        "a temporary file of a writer that died a while ago",
    };

    [Theory]
    [MemberData(nameof(PlantedBesideTheTarget))]
    public void WhatLiesBesideTheTarget_IsNeitherWrittenThroughNorInTheWay(string planted)
    {
        var victim = outside.Write("victim", Bytes("not yours"));
        AtomicFile.Write(Target, Bytes("old"));
        // Sixteen hex digits between the target's name and .tmp, the same shape as the names Write
        // makes itself.
        var stale = Target + ".0123456789abcdef.tmp";
        switch (planted)
        {
            case "a link at the old fixed temporary name": File.CreateSymbolicLink(Target + ".tmp", victim); break;
            case "a folder at the old fixed temporary name": Directory.CreateDirectory(Target + ".tmp"); break;
            case "a stale file at the old fixed temporary name": File.WriteAllText(Target + ".tmp", "half"); break;
            default:
                File.WriteAllText(stale, "half");
                // The age matters: a file of this shape that was written just now must stay, as
                // the next test shows.
                File.SetLastWriteTimeUtc(stale, DateTime.UtcNow.AddMinutes(-5));
                break;
        }

        AtomicFile.Write(Target, Bytes("new"));

        Assert.Equal("new", File.ReadAllText(Target));
        Assert.Equal("not yours", File.ReadAllText(victim));
        // Leftovers of crashed writers go; a folder, which may hold someone's files, stays.
        var expected = planted.StartsWith("a folder", StringComparison.Ordinal) ? new[] { Target, Target + ".tmp" } : [Target];
        // The file system promises no order, so the entries are sorted; Target comes first because
        // it is a prefix of the other name.
        Assert.Equal(expected, Directory.GetFileSystemEntries(folder.Path).Order());
    }

    [Fact]
    public void ATemporaryFileJustMadeByAnotherWriter_IsLeftAlone()
    {
        var other = Target + ".fedcba9876543210.tmp";
        File.WriteAllText(other, "being written");

        AtomicFile.Write(Target, Bytes("new"));

        Assert.Equal("being written", File.ReadAllText(other));
    }

    [Fact]
    public void ATargetThatIsALink_IsWrittenWhereItPoints_AndStaysALink()
    {
        var real = outside.Write("real.profile", Bytes("old"));
        File.CreateSymbolicLink(Target, real);

        AtomicFile.Write(Target, Bytes("new"));

        Assert.Equal(real, new FileInfo(Target).LinkTarget);
        Assert.Equal("new", File.ReadAllText(real));
        // Both folders are listed because a temporary file could be left beside the link or beside
        // the file it points to.
        Assert.Equal([Target], Directory.GetFileSystemEntries(folder.Path));
        Assert.Equal([real], Directory.GetFileSystemEntries(outside.Path));
    }
}
