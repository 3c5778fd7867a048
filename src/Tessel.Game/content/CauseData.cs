using Framework.Content;
using Tessel.Game.Localization;

namespace Tessel.Game.Content;

/// <summary>The cause board's catalogue: the candidate causes in board order.</summary>
public sealed class CauseData
{
    public PlantIssueCauseInfo[] Causes { get; set; } = [];
}

/// <summary>One candidate cause: its icon and the localization keys of its name and description.</summary>
public sealed class PlantIssueCauseInfo
{
    public PlantIssueCause Cause { get; set; }

    /// <summary>The cause's icon on the board and in the cause pop-up.</summary>
    public ResourceReference? EliminationIcon { get; set; }

    [LocalizationKey]
    public string LocName { get; set; } = "";

    [LocalizationKey]
    public string LocDesc { get; set; } = "";

    public string NameLocName => LocName;

    public string DescriptionLocName => LocDesc;

    /// <summary>The cause's name in the current language.</summary>
    public string Name => LocalizationManager.Get().GetString(LocName);

    /// <summary>The cause's description in the current language.</summary>
    public string Description => LocalizationManager.Get().GetString(LocDesc);
}
