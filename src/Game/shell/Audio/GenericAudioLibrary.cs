/*
 * Holds the six sounds handed to its constructor and returns the same objects for as long as it
 * lives. All six parameters have the same type, so swapped arguments would still compile;
 * GameSounds.Library passes them by name, and other callers do well to follow.
 */
namespace Fenrook.Audio;

/// <summary>The battle music and the common sounds of the game.</summary>
public sealed class GenericAudioLibrary(AudioData battleMusic, AudioData cardRollStopSound, AudioData unitSpawnSound,
    AudioData terraformingSound, AudioData victorySound, AudioData defeatSound)
{
    private readonly AudioData _battleMusic = battleMusic;
    private readonly AudioData _cardRollStopSound = cardRollStopSound;
    private readonly AudioData _unitSpawnSound = unitSpawnSound;
    private readonly AudioData _terraformingSound = terraformingSound;
    private readonly AudioData _victorySound = victorySound;
    private readonly AudioData _defeatSound = defeatSound;

    public AudioData BattleMusic => _battleMusic;

    public AudioData CardRollStopSound => _cardRollStopSound;

    public AudioData UnitSpawnSound => _unitSpawnSound;

    public AudioData TerraformingSound => _terraformingSound;

    public AudioData VictorySound => _victorySound;

    public AudioData DefeatSound => _defeatSound;
}
