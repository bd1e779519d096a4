namespace ModCompanion.Desktop.Privacy;

/// <summary>What the policy names of this computer: the data folder and the album as the user would find them, and how long a choice holds.</summary>
public sealed record PolicyPlaces(string DataFolder, string Album, int Months);
