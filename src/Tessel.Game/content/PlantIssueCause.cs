namespace Tessel.Game.Content;

/// <summary>The cause categories of a plant issue; the names are stored in level results and written to logs.</summary>
public enum PlantIssueCause
{
    Fungal = 0,
    Bacteria = 1,
    WaterMould = 2,
    Abiotic = 3,
    Virus = 4,
    Insect = 5,
    Nematodes = 6,
    Phytoplasma = 7,
}
