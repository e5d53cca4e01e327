/*
 * Copies the wave and warmup displays from their templates before the first frame, then keeps the
 * wave display current from two counters. A friendsNPCSpawner raises killedNpcs when one of its
 * NPCs dies and, once that reaches NpcsToSpawn, starts StartWave as a routine of its own. Nothing
 * is pushed to the display when a counter changes; ShowCounts reads both again on every physics
 * step.
 */
using System.Collections;
using Vaultbreak.Engine.Audio;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.UI;
using Vaultbreak.Kit.Ui;
using Vaultbreak.Game.player;
using Vaultbreak.Game.ui;

namespace Vaultbreak.Game.partner;

/// <summary>
/// The friendly side's wave bookkeeping: it shows the wave number and the NPCs still to beat, and counts
/// the deaths its spawners report. The waves themselves are scene data.
/// </summary>
public sealed class friendsWaveManager : Component
{
    public List<friendsNPCSpawner> NpcSpawners = new();
    public friendsMultiDimensionalInt[] waves = Array.Empty<friendsMultiDimensionalInt>();
    public float warmupTime = 30f;
    public float startTime = -512f;
    public float countDown;
    public int NpcsToSpawn;
    public int killedNpcs;
    public int waveNumber;
    public AudioClip? waveStartFx;
    public AudioClip? waveEndFx;
    public AudioSource? playerAudio;
    public bool fxPlayed;
    public bool fxPlayed2;
    public bool lastWave;
    public SceneObject? waveGuiObj;
    public SceneObject? waveGuiObjInstance;
    public WaveText? WaveText;
    public WaveText[] WaveText2 = Array.Empty<WaveText>();
    public SceneObject? warmupGuiObj;
    public SceneObject? warmupGuiObjInstance;
    public WarmupText? WarmupText;
    public WarmupText[] WarmupText2 = Array.Empty<WarmupText>();
    public Color tempColor;
    public Color tempColor2;
    public UiText? WarmupGUIText1;
    public UiText? WarmupGUIText2;

    private readonly List<WaveText> _found = new();

    protected override void BeforeFirstFrame()
    {
        if (waveGuiObj != null)
        {
            waveGuiObjInstance = Copy(waveGuiObj, System.Numerics.Vector3.Zero, Transform.Rotation);
            WaveText = waveGuiObjInstance.GetComponent<WaveText>();
            waveGuiObjInstance.GetComponentsInChildren(_found);
            WaveText2 = _found.ToArray();
        }
        // Runs even without a wave template, since ShowCounts skips a display that is missing.
        // This call passes the wave number; the physics steps pass null and so leave the shown
        // number alone.
        ShowCounts(waveNumber);

        if (warmupGuiObj != null)
        {
            warmupGuiObjInstance = Copy(warmupGuiObj, System.Numerics.Vector3.Zero, Transform.Rotation);
            WarmupText = warmupGuiObjInstance.GetComponent<WarmupText>();
            WarmupText2 = warmupGuiObjInstance.GetComponentsInChildren<WarmupText>().ToArray();
            WarmupGUIText1 = WarmupText?.Object.GetComponent<UiText>();
            // Index 1 exists only when the copy holds at least two of these components, so a copy
            // with a single text leaves the second field null.
            WarmupGUIText2 = WarmupText2.Length > 1 ? WarmupText2[1].Object.GetComponent<UiText>() : null;
        }

        var player = PartnerPlayerLinks.FindPlayer(Scene, null);
        // Stays null when no player is found or the player carries no FPSPlayer.
        playerAudio = player?.GetComponent<FPSPlayer>()?.otherfx;
        StartRoutine(nameof(StartWave), StartWave());
    }

    protected override void EveryPhysicsStep() => ShowCounts(null);

    private void ShowCounts(int? wave)
    {
        // With 8 NPCs to spawn and 3 killed, the displays show 5.
        int remaining = NpcsToSpawn - killedNpcs;
        if (WaveText != null)
        {
            if (wave is { } w) WaveText.waveGui = w;
            WaveText.waveGui2 = remaining;
        }
        // The second display of the copy, when it has one, shows the same counts.
        if (WaveText2.Length > 1)
        {
            if (wave is { } w) WaveText2[1].waveGui = w;
            WaveText2[1].waveGui2 = remaining;
        }
    }

    public IEnumerator StartWave()
    {
        yield return null;
    }

    public IEnumerator FadeWarmupText()
    {
        yield return null;
    }
}
