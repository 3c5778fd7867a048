/*
 * Pins the profile file: its exact bytes, its name, and what loading and saving do when the file
 * or the disk is bad. Tests go through OfflineDataManager into a fresh DeviceFolder, then compare
 * the bytes on disk, the loaded profile and the log. Expected files are built from two hex
 * records, one kept as a high score and one queued for upload. Damage is written straight to disk
 * by WriteProfileFile, while DiskFault makes the disk itself fail. Throughout, a file that cannot
 * be read must survive as a copy or link named 'damaged-' before a save replaces it.
 */
using Framework.DataStore;
using Tessel.Game.Progress;
using static Tessel.Game.Tests.DataStore.DeviceFolder;

namespace Tessel.Game.Tests.DataStore;

public sealed class ProfileFileTests : IDisposable
{
    readonly DeviceFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Numbers are little-endian, so 0000003F is the float 0x3F000000, or 0.5. Strings carry their
    /// length in front. The record is 72 bytes long.
    /// </summary>
    const string KeptRecordBytes =
        "01000000 01 0B000000 02000000 07000000" +   // version, complete, id 11, level 2, user 7
        "0000003F 0000803E 1E000000" +               // identification 0.5, description 0.25, 30 s
        "0000803F 00000000" +                        // cause accuracy 1, confidence 0.7 kept as the int 0
        "0000403F 2D000000 02000000" +               // association 0.75, 45 s, 2 stars
        "06 546F6D61746F 08 4261637465726961 06 46756E67616C"; // "Tomato", "Bacteria", "Fungal"

    /// <summary>
    /// Only the level (3) and the user (7) are set. The id and the eight four-byte fields after the
    /// user are zero, and each unset string is a lone zero length, which makes 52 bytes.
    /// </summary>
    const string QueuedRecordBytes =
        "01000000 01 00000000 03000000 07000000" +
        "00000000 00000000 00000000 00000000 00000000 00000000 00000000 00000000" +
        "00 00 00";

    /// <summary>
    /// Two values are here to be lost on the way: the confidence 0.7 is cut to the whole number 0,
    /// and the session number 4 has no place in the bytes.
    /// </summary>
    static StoredLevelResults Kept() => new()
    {
        ID = 11, LevelID = 2, UserID = 7, InvSymptomIdentAcc = 0.5f, InvSymptomDescAbility = 0.25f, InvTime = 30,
        DiagCauseAcc = 1f, DiagCauseConf = 0.7f, DiagSymptomAssocAcc = 0.75f, DiagTime = 45, Stars = 2,
        PlantName = "Tomato", LevelMajorCause = "Bacteria", SelectedMajorCause = "Fungal", SessienID = 4,
    };

    /// <summary>
    /// Saves as 148 bytes: 16 for version, name and ids, 4 + 72 for the kept list and 4 + 52 for
    /// the queue. Several tests below rest on these sizes.
    /// </summary>
    static PlayerProfile ProfileWithOneKeptAndOneQueued()
    {
        var profile = new PlayerProfile { Username = "ann", UserID = 7, OnlineSyncID = 3 };
        profile.UpdateHighscores(Kept());
        profile.LevelResultsToUpload.Add(new StoredLevelResults { LevelID = 3, UserID = 7 });
        return profile;
    }

    /// <summary>
    /// Takes a user name, not a file name, and finds the file by the same rule the manager uses.
    /// </summary>
    byte[] FileBytes(string username) => File.ReadAllBytes(folder.File(OfflineDataManager.GetProfileFileName(username)));

    [Theory]
    [InlineData("ann", "03 616E6E")]
    [InlineData("é", "02 C3A9")]
    public void EmptyProfile_IsVersionNameIdsAndTwoZeroCounts_InAFolderMadeForIt(string username, string nameBytes)
    {
        // Shows that the folder is not there yet, so the save itself must create it.
        Assert.False(Directory.Exists(folder.File("Profiles")));

        Assert.True(OfflineDataManager.SaveProfile(new PlayerProfile { Username = username, UserID = 7, OnlineSyncID = 3 }));

        Assert.Equal(Hex("01000000" + nameBytes + "07000000 03000000 00000000 00000000"), FileBytes(username));
    }

    [Fact]
    public void EmptyProfile_ForAnAsciiName_IsTwentyOneBytesPlusTheName()
    {
        var name = new string('g', 127);
        OfflineDataManager.SaveProfile(new PlayerProfile { Username = name });

        var bytes = FileBytes(name);

        // 127 is the longest name whose length fits in one byte; 0x7F at offset 4, just after the
        // version, is that byte.
        Assert.Equal(4 + (1 + name.Length) + 4 + 4 + 4 + 4, bytes.Length);
        Assert.Equal(0x7F, bytes[4]);
    }

    [Fact]
    public void NameOf128Bytes_HasATwoByteLength_LowestGroupFirst()
    {
        var name = new string('g', 128);
        OfflineDataManager.SaveProfile(new PlayerProfile { Username = name });

        // The length is written in groups of seven bits, with the top bit set while more follow:
        // 128 gives a low group of 0, written 80, and then 01.
        Assert.Equal(Hex("80 01"), FileBytes(name)[4..6]);
    }

    [Fact]
    public void ProfileWithOneKeptAndOneQueuedRecord_IsExactBytes()
    {
        OfflineDataManager.SaveProfile(ProfileWithOneKeptAndOneQueued());

        // Each list has its own count in front, the kept records first and the queue after them.
        var expected = Hex("01000000 03 616E6E 07000000 03000000" + "01000000" + KeptRecordBytes + "01000000" + QueuedRecordBytes);
        Assert.Equal(expected, FileBytes("ann"));
    }

    [Fact]
    public void SavedProfile_ReadsBack_RecordsMarkedOffline_ConfidenceWhole_SessionNotStored()
    {
        OfflineDataManager.SaveProfile(ProfileWithOneKeptAndOneQueued());

        // The name is asked for in capitals: the file is found because file names are lower-cased,
        // and the profile still carries "ann" as saved.
        Assert.True(OfflineDataManager.LoadProfile("ANN", out PlayerProfile? profile));

        Assert.Equal(("ann", 7, 3), (profile!.Username, profile.UserID, profile.OnlineSyncID));
        var kept = Assert.Single(profile.HighscoreLevels).Value;
        Assert.Equal((11, 2, 7, 0.5f, 0.25f, 30, 1f, 0f, 0.75f, 45, 2),
            (kept.ID, kept.LevelID, kept.UserID, kept.InvSymptomIdentAcc, kept.InvSymptomDescAbility, kept.InvTime,
             kept.DiagCauseAcc, kept.DiagCauseConf, kept.DiagSymptomAssocAcc, kept.DiagTime, kept.Stars));
        Assert.Equal(("Tomato", "Bacteria", "Fungal"), (kept.PlantName, kept.LevelMajorCause, kept.SelectedMajorCause));
        Assert.Equal(0, kept.SessienID);
        Assert.Equal(3, Assert.Single(profile.LevelResultsToUpload).LevelID);
        // The fixture never sets this flag, and it is not among the stored bytes.
        Assert.All(profile.LevelResultsToUpload.Append(kept), r => Assert.True(r.IsOfflineData));
        Assert.Null(profile.LoadProblem);
        Assert.True(OfflineDataManager.HasLoadedLocalProfile);
        Assert.Contains("IO: Loading profile: Profiles/ann.profile", folder.Log);
        Assert.Contains("IO: Profile sync id = 3", folder.Log);
    }

    [Theory]
    [InlineData("Grower 7!", "grower_7_.profile")]
    [InlineData("Grower.7", "grower_7.profile")]
    [InlineData("grower-7", "grower_7.profile")]
    [InlineData("Ünal@Örnek.de", "ünal_örnek_de.profile")]
    [InlineData("../../etc/x", "______etc_x.profile")]
    public void ProfileFileName_KeepsLettersAndDigits_LowerCased_InTheProfilesFolder(string username, string fileName)
    {
        Assert.Equal("Profiles/" + fileName, OfflineDataManager.GetProfileFileName(username));
    }

    [Fact]
    public void NamesDifferingOnlyInCaseOrPunctuation_ShareOneFile()
    {
        OfflineDataManager.SaveProfile(new PlayerProfile { Username = "Grower.7" });

        Assert.True(OfflineDataManager.HasProfileForUsername("grower-7"));
        // GetFiles does not look into subfolders, so the checksum folder does not disturb the
        // count.
        Assert.Single(Directory.GetFiles(folder.File("Profiles")));
    }

    [Fact]
    public void MissingProfile_LogsThePathAndGivesNothing()
    {
        Assert.False(OfflineDataManager.HasProfileForUsername("nobody"));

        Assert.False(OfflineDataManager.LoadProfile("nobody", out PlayerProfile? profile));

        Assert.Null(profile);
        Assert.Contains("IO: File does not exist '" + folder.File("Profiles/nobody.profile") + "'", folder.Log);
        Assert.False(OfflineDataManager.HasLoadedLocalProfile);
    }

    [Fact]
    public void DeleteProfile_RemovesTheFile_AndToleratesNone()
    {
        var profile = new PlayerProfile { Username = "ann" };
        OfflineDataManager.SaveProfile(profile);

        OfflineDataManager.DeleteProfile(profile);
        // The second call takes the name instead of the profile and finds no file; it must neither
        // throw nor skip its log line.
        OfflineDataManager.DeleteProfile("ann");

        Assert.False(OfflineDataManager.HasProfileForUsername("ann"));
        Assert.Equal(2, folder.Log.Count(l => l == "IO: Delete profile: ann"));
    }

    [Fact]
    public void ProfileOfAnotherVersion_IsRefused_FileKeptAsItWas()
    {
        // Apart from the version, 2 instead of 1, this is a well-formed empty profile, so nothing
        // else can cause the refusal.
        var bytes = Hex("02000000 03 616E6E 07000000 03000000 00000000 00000000");
        WriteProfileFile("ann", bytes);

        Assert.False(OfflineDataManager.LoadProfile("ann", out PlayerProfile? profile));

        Assert.Null(profile);
        Assert.Equal(bytes, FileBytes("ann"));
    }

    /// <summary>
    /// The cut name announces five bytes and has two. Five FF bytes each say that more of the
    /// length follows, which is beyond what a length may take. 00CA9A3B is 1,000,000,000, a count
    /// that must not be believed before the records are read.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "random bytes", RandomBytes(300) },
        { "empty", [] },
        { "cut inside the name", Hex("01000000 05 616E") },
        { "a name length of five bytes of groups", Hex("01000000 FFFFFFFFFF") },
        { "a billion records announced, none there", Hex("01000000 03 616E6E 07000000 03000000 00CA9A3B") },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void DamagedProfile_GivesAClearErrorAndNoProfile_AndLosesNoByte(string damage, byte[] bytes)
    {
        WriteProfileFile("ann", bytes);

        bool loaded = OfflineDataManager.LoadProfile("ann", out PlayerProfile? profile);

        var error = Assert.Single(folder.Log, l => l.StartsWith("Error: "));
        Assert.Contains("could not be read in full", error);
        Assert.Equal(bytes, FileBytes("ann"));
        // The copy must match the damaged bytes exactly, and the log must name it so that it can
        // be found.
        var aside = Assert.Single(Directory.GetFiles(folder.File("Profiles"), "ann.profile.damaged-*"));
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        Assert.Contains(aside, error);
        // Either outcome will do: no profile at all, or a partly read one that admits its problem.
        // Only a silent success is wrong.
        if (!loaded) Assert.Null(profile);
        else Assert.True(profile!.LoadProblem is not null, damage + " was read as a sound profile");
    }

    [Fact]
    public void LevelRecordThatFailsToLoad_EndsTheReading_KeepingTheRecordsBeforeIt()
    {
        // Cutting eight hex digits removes the four version bytes; version 2 in their place makes
        // this second record refuse to load.
        var secondRefused = "02000000" + KeptRecordBytes[8..];
        WriteProfileFile("ann", Hex("01000000 03 616E6E 07000000 03000000 02000000" + KeptRecordBytes + secondRefused + "01000000" + QueuedRecordBytes));

        Assert.True(OfflineDataManager.LoadProfile("ann", out PlayerProfile? profile));

        Assert.Equal(2, Assert.Single(profile!.HighscoreLevels).Key);
        // The queue in the file is sound, but reading stops at the refused record, since where the
        // next one starts is no longer known.
        Assert.Empty(profile.LevelResultsToUpload);
        Assert.Equal("Failed to load user level: index = 1", profile.LoadProblem);
        Assert.Contains("IO: Failed to load user level: index = 1", folder.Log);
        Assert.Single(Directory.GetFiles(folder.File("Profiles"), "ann.profile.damaged-*"));
    }

    [Fact]
    public void QueuedRecordCutShort_KeepsTheKeptRecords_AndReportsTheQueueIndex()
    {
        // The queue announces two records, but the second ends after its version and one more
        // byte. Its index counts from zero within the queue, hence 1 in the message.
        WriteProfileFile("ann", Hex("01000000 03 616E6E 07000000 03000000 01000000" + KeptRecordBytes + "02000000" + QueuedRecordBytes + "01000000 01"));

        Assert.True(OfflineDataManager.LoadProfile("ann", out PlayerProfile? profile));

        Assert.Single(profile!.HighscoreLevels);
        Assert.Single(profile.LevelResultsToUpload);
        Assert.Equal("Failed to load level to upload: index = 1", profile.LoadProblem);
    }

    [Fact]
    public void SaveInterruptedAfterTheTemporaryFileIsWritten_LeavesTheOldProfileReadable_AndTheNextSaveSucceeds()
    {
        OfflineDataManager.SaveProfile(ProfileWithOneKeptAndOneQueued());
        var old = FileBytes("ann");
        var path = folder.File("Profiles/ann.profile");
        // The process died after the new bytes reached the temporary file and before the rename.
        File.WriteAllBytes(path + ".tmp", old[..(old.Length / 2)]);

        // A half-written temporary file must have no effect on the profile beside it.
        Assert.Equal(old, FileBytes("ann"));
        Assert.True(OfflineDataManager.LoadProfile("ann", out PlayerProfile? profile));
        Assert.Single(profile!.HighscoreLevels);

        profile.LevelResultsToUpload.Clear();
        Assert.True(OfflineDataManager.SaveProfile(profile));
        Assert.False(File.Exists(path + ".tmp"));
        // Two hex digits make one byte, so the emptied queue shortens the file by 52 bytes, from
        // 148 to 96.
        Assert.Equal(old.Length - QueuedRecordBytes.Replace(" ", "").Length / 2, FileBytes("ann").Length);
    }

    [Fact]
    public void SaveThatFailsWhileEncoding_LeavesTheOldFileUntouched()
    {
        OfflineDataManager.SaveProfile(ProfileWithOneKeptAndOneQueued());
        var old = FileBytes("ann");

        // SaveDataStore lets an exception through but passes on a false result. Either way the
        // failure comes while encoding, before the profile file is touched.
        Assert.Throws<IOException>(() => LocalDataManager.SaveDataStore(OfflineDataManager.GetProfileFileName("ann"), new FailingStore(throws: true)));
        Assert.False(LocalDataManager.SaveDataStore(OfflineDataManager.GetProfileFileName("ann"), new FailingStore(throws: false)));

        Assert.Equal(old, FileBytes("ann"));
        // No temporary file may be left beside the profile.
        Assert.Single(Directory.GetFiles(folder.File("Profiles")));
    }

    [Fact]
    public void EveryBitFlippedInASavedProfile_IsNoticed_AndTheFileKeptAside()
    {
        OfflineDataManager.SaveProfile(ProfileWithOneKeptAndOneQueued());
        var sound = FileBytes("ann");
        var path = folder.File("Profiles/ann.profile");
        var missed = new List<int>();

        // Tries 148 × 8 = 1184 files, each differing from the sound one in a single bit. Many such
        // flips still parse, for example within a float, so only the checksum from the save above
        // can reveal them.
        for (int bit = 0; bit < sound.Length * 8; bit++)
        {
            var flipped = (byte[])sound.Clone();
            // Bit 13, for example, is in byte 1 under the mask 1 << 5.
            flipped[bit / 8] ^= (byte)(1 << (bit % 8));
            File.WriteAllBytes(path, flipped);

            bool loaded = OfflineDataManager.LoadProfile("ann", out PlayerProfile? profile);

            if (loaded && profile!.LoadProblem is null) missed.Add(bit);
            var aside = Directory.GetFiles(folder.File("Profiles"), "ann.profile.damaged-*");
            Assert.True(aside.Length == 1 && File.ReadAllBytes(aside[0]).SequenceEqual(flipped), $"bit {bit}: no copy kept");
            // Removed so that the next round again finds exactly one copy, its own.
            File.Delete(aside[0]);
        }

        Assert.Empty(missed);
        // Guards against a loader that reports damage for everything: the sound bytes must load
        // without a problem.
        File.WriteAllBytes(path, sound);
        Assert.True(OfflineDataManager.LoadProfile("ann", out PlayerProfile? back));
        Assert.Null(back!.LoadProblem);
    }

    [Fact]
    public void ProfileSavedWithoutAChecksum_StillLoadsAsSound()
    {
        OfflineDataManager.SaveProfile(ProfileWithOneKeptAndOneQueued());
        var bytes = FileBytes("ann");
        // A profile may come without a checksum; the missing sum must not count as damage.
        Directory.Delete(folder.File("Profiles/" + ProfileChecksum.FolderName), recursive: true);

        Assert.True(OfflineDataManager.LoadProfile("ann", out PlayerProfile? profile));

        Assert.Null(profile!.LoadProblem);
        Assert.DoesNotContain(folder.Log, l => l.StartsWith("Error: "));
        Assert.Equal(bytes, FileBytes("ann"));
    }

    [Fact]
    public void CrashBetweenTheChecksumAndTheProfileWrite_LeavesAProfileThatLoadsEitherWay()
    {
        var path = folder.File("Profiles/ann.profile");
        OfflineDataManager.SaveProfile(new PlayerProfile { Username = "ann", OnlineSyncID = 1 });
        var newer = LocalDataManager.Encode(ProfileWithOneKeptAndOneQueued())!;

        // The newer sum is on disk while the profile still has the old bytes, so the old content
        // must go on being accepted until the profile is replaced.
        ProfileChecksum.Write(path, newer);
        Assert.True(OfflineDataManager.LoadProfile("ann", out PlayerProfile? old));
        Assert.Equal((1, null), (old!.OnlineSyncID, old.LoadProblem));

        // The second half of the save, done by hand. The sync id, 1 before and 3 after, tells
        // which content was loaded.
        File.WriteAllBytes(path, newer);
        Assert.True(OfflineDataManager.LoadProfile("ann", out PlayerProfile? renamed));
        Assert.Equal((3, null), (renamed!.OnlineSyncID, renamed.LoadProblem));
    }

    [Fact]
    public void ProfileThatIsALink_IsWrittenWhereItPoints_AndStaysALink()
    {
        var elsewhere = Path.Combine(folder.Path, "synced", "ann.profile");
        Directory.CreateDirectory(Path.GetDirectoryName(elsewhere)!);
        OfflineDataManager.SaveProfile(new PlayerProfile { Username = "ann" });
        File.Move(folder.File("Profiles/ann.profile"), elsewhere);
        File.CreateSymbolicLink(folder.File("Profiles/ann.profile"), elsewhere);

        Assert.True(OfflineDataManager.SaveProfile(ProfileWithOneKeptAndOneQueued()));

        // Renaming a new file over the link would have replaced it with a plain file and left the
        // target out of date.
        Assert.Equal(elsewhere, new FileInfo(folder.File("Profiles/ann.profile")).LinkTarget);
        Assert.Equal(LocalDataManager.Encode(ProfileWithOneKeptAndOneQueued()), File.ReadAllBytes(elsewhere));
        Assert.True(OfflineDataManager.LoadProfile("ann", out PlayerProfile? profile));
        Assert.Null(profile!.LoadProblem);
    }

    [Theory]
    [DiskFault(DiskFault.ReadOnlyFolder, "the disk is read-only|the game may not write to its data folder")]
    [DiskFault(DiskFault.FullDisk, "the disk is full")]
    [DiskFault(DiskFault.FolderInTheWayOfTheFile, ".* is in the way")]
    [DiskFault(DiskFault.FileInTheWayOfTheFolder, ".* is in the way")]
    public void SaveOnAFaultyDisk_FailsWithoutThrowing_KeepsTheOldFile_TellsTheLearnerOnce_AndRecoversByItself(string fault, string why)
    {
        var path = folder.File("Profiles/ann.profile");
        // Must come before the first save: a mount made later would hide the old profile.
        using var disk = new DiskFault(fault, folder.File("Profiles"), path);
        // The other two faults take the place of the file or its folder, so no old profile can
        // exist beside them.
        bool hasOldFile = fault is DiskFault.ReadOnlyFolder or DiskFault.FullDisk;
        if (hasOldFile) Assert.True(OfflineDataManager.SaveProfile(new PlayerProfile { Username = "ann", OnlineSyncID = 1 }));
        var old = hasOldFile ? FileBytes("ann") : null;
        disk.Break();
        var profile = ProfileWithOneKeptAndOneQueued();
        // Without a delay, the retries below are attempted at once.
        OfflineDataManager.RetryDelay = TimeSpan.Zero;

        Assert.False(OfflineDataManager.SaveProfile(profile));
        // The second failure is there to show that it brings no second notice.
        Assert.False(OfflineDataManager.SaveProfile(profile));

        var notice = OfflineDataManager.TakeSaveNotice();
        Assert.Matches("^Your progress could not be saved: (" + why + ")", notice);
        // Taking the notice uses it up, while SaveProblem stays set until a save succeeds.
        Assert.Null(OfflineDataManager.TakeSaveNotice());
        Assert.Equal(notice, OfflineDataManager.SaveProblem);
        Assert.Contains(folder.Log, l => l.StartsWith("Error: Cannot save the profile 'Profiles/ann.profile'", StringComparison.Ordinal));
        if (hasOldFile) Assert.Equal(old, FileBytes("ann"));
        // The failed save must not drop the results still waiting for upload.
        Assert.Single(profile.LevelResultsToUpload);

        // Retrying while the disk is still faulty must keep the problem. After Mend the test does
        // not call SaveProfile again, so the manager itself has to remember what is unsaved.
        OfflineDataManager.RetryUnsavedProfiles();
        Assert.NotNull(OfflineDataManager.SaveProblem);
        disk.Mend();
        OfflineDataManager.RetryUnsavedProfiles();

        Assert.True(OfflineDataManager.SaveProblem is null, string.Join("\n", folder.Log));
        Assert.Equal(LocalDataManager.Encode(profile), FileBytes("ann"));
        Assert.True(OfflineDataManager.LoadProfile("ann", out PlayerProfile? back));
        Assert.Null(back!.LoadProblem);
    }

    [Fact]
    public void FolderLeftAtTheOldTemporaryName_NoLongerBlocksSaves()
    {
        var path = folder.File("Profiles/ann.profile");
        using var disk = new DiskFault(DiskFault.LeftoverTemporaryFolder, folder.File("Profiles"), path);
        disk.Break();

        // The first save creates the profile and the second replaces it; neither may need the
        // blocked name.
        Assert.True(OfflineDataManager.SaveProfile(ProfileWithOneKeptAndOneQueued()));
        Assert.True(OfflineDataManager.SaveProfile(ProfileWithOneKeptAndOneQueued()));

        Assert.Null(OfflineDataManager.TakeSaveNotice());
        Assert.True(Directory.Exists(path + ".tmp"));
    }

    [Theory]
    [DiskFault(DiskFault.LinkToNothing)]
    [DiskFault(DiskFault.UnreadableFile)]
    public void ProfileThatCannotBeRead_IsReportedAndMovedAside_AndANewSaveTakesItsPlace(string fault)
    {
        var path = folder.File("Profiles/ann.profile");
        // The file must exist before Break, which changes its permissions in one case and swaps it
        // for a link in the other.
        OfflineDataManager.SaveProfile(ProfileWithOneKeptAndOneQueued());
        using var disk = new DiskFault(fault, folder.File("Profiles"), path);
        disk.Break();

        Assert.False(OfflineDataManager.LoadProfile("ann", out PlayerProfile? profile));

        Assert.Null(profile);
        var error = Assert.Single(folder.Log, l => l.StartsWith("Error: "));
        Assert.Contains("cannot be read", error);
        var aside = Assert.Single(Directory.GetFiles(folder.File("Profiles"), "ann.profile.damaged-*"));
        Assert.Contains(aside, error);
        // The thing itself is moved aside, not a copy of its content: a dead link stays a link,
        // and an unreadable file a plain file.
        Assert.Equal(fault == DiskFault.LinkToNothing, new FileInfo(aside).LinkTarget is not null);
        Assert.True(OfflineDataManager.SaveProfile(new PlayerProfile { Username = "ann" }));
        Assert.True(OfflineDataManager.LoadProfile<PlayerProfile>("ann", out _));
        // The new save and load must not set anything else aside.
        Assert.Single(Directory.GetFiles(folder.File("Profiles"), "ann.profile.damaged-*"));
    }

    [Theory]
    [DiskFault(DiskFault.ReadOnlyFolder)]
    public void DamagedProfileThatCannotBeKeptAside_IsNotOverwritten_UntilACopyIsKept(string fault)
    {
        var path = folder.File("Profiles/ann.profile");
        using var disk = new DiskFault(fault, folder.File("Profiles"), path);
        var damaged = RandomBytes(300);
        // Written after the fault object exists, so that the file lies inside the mount if there
        // is one.
        WriteProfileFile("ann", damaged);
        disk.Break();

        Assert.False(OfflineDataManager.LoadProfile<PlayerProfile>("ann", out _));
        Assert.Contains(folder.Log, l => l.Contains("could not be kept aside"));
        disk.Mend();
        // The failed load must leave the only remaining copy of the bytes as it was.
        Assert.Equal(damaged, FileBytes("ann"));

        // Now that the folder can be written, the save has to put the damaged bytes aside before
        // it overwrites them.
        Assert.True(OfflineDataManager.SaveProfile(new PlayerProfile { Username = "ann" }));

        var aside = Assert.Single(Directory.GetFiles(folder.File("Profiles"), "ann.profile.damaged-*"));
        Assert.Equal(damaged, File.ReadAllBytes(aside));
    }

    /// <summary>
    /// Goes around SaveProfile, so no checksum is recorded for these bytes, and makes the folder
    /// that a save would otherwise have made.
    /// </summary>
    void WriteProfileFile(string username, byte[] bytes)
    {
        var path = folder.File(OfflineDataManager.GetProfileFileName(username));
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    static byte[] RandomBytes(int count)
    {
        var bytes = new byte[count];
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
        new Random(1234).NextBytes(bytes);
        return bytes;
    }

    /// <summary>Writes part of a record, then fails the way a real record can: by throwing or by reporting false.</summary>
    sealed class FailingStore(bool throws) : ILocalDataStore
    {
        public bool LoadLocal(BinaryReader reader) => false;

        public bool SaveLocal(BinaryWriter writer)
        {
            // Nine bytes are written before the failure: four for the number, one for the length
            // and four letters.
            writer.Write(1);
            writer.Write("half");
            if (throws) throw new IOException("device went away");
            return false;
        }
    }
}
