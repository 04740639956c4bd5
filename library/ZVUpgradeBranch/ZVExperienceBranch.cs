using System.Text.Json.Serialization;
using Zorvik.ZVUpgrade;

namespace Zorvik.ZVExperience;

/// <summary>Experience needed at each player level, endless past its table.</summary>
public sealed class ZVExperienceBranch
{
    [JsonRequired]
    public ExperienceData[] Experiences { get; set; } = Array.Empty<ExperienceData>();

    /// <summary>Added once per level past the end of <see cref="Experiences"/>.</summary>
    [JsonRequired]
    public ExperienceData DefaultExperience { get; set; } = new();

    /// <summary>-1: no cap. A cap hides authored levels at or past it, never extrapolated ones.</summary>
    public int MaxLevel { get; set; } = -1;

    public ExperienceData? this[int index] =>
        EndlessTable.Read(Experiences, DefaultExperience, MaxLevel, index, AddStep, nameof(ZVExperienceBranch));

    public bool IsMaxLevel(int index) => EndlessTable.IsMaxLevel(MaxLevel, index);

    /// <summary>Whether <paramref name="experience"/> completes the level after <paramref name="index"/>; false where there is none.</summary>
    public bool CanGainExperience(int index, int experience) =>
        EndlessTable.Next(Experiences, DefaultExperience, MaxLevel, index, AddStep, nameof(ZVExperienceBranch)) is { } next
        && next.CanGainExperience(experience);

    private static readonly Func<ExperienceData, ExperienceData, int, ExperienceData> AddStep = static (row, step, count) => row.Add(step, count);

    public sealed class ExperienceData
    {
        /// <summary>Experience needed to leave the level.</summary>
        [JsonRequired]
        public int RequiredExperience { get; set; }

        [JsonRequired]
        public float PlayerLevel { get; set; }

        public bool CanGainExperience(int experience) => experience >= RequiredExperience;

        public ExperienceData Add(ExperienceData step, int count) => new()
        {
            RequiredExperience = EndlessTable.SaturatingAdd(RequiredExperience, step.RequiredExperience, count),
            PlayerLevel = PlayerLevel + step.PlayerLevel * count,
        };
    }
}
