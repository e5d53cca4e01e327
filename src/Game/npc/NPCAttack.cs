using System.Collections;
using System.Numerics;
using Vaultbreak.Engine.Audio;
using Vaultbreak.Engine.Core;
using Vaultbreak.Engine.Rendering;

namespace Vaultbreak.Game.npc;

/// <summary>A hostile NPC's gun: bursts of single rays at the aim point, damage by layer, shot sound and flash flicker.</summary>
public sealed class NPCAttack : Component
{
    public float fxVoulme;
    public AI? AIComponent;
    // needs WeaponEffects: WeaponEffectsComponent
    // needs MovementController: FPSWalker
    public SceneObject? playerObj;
    public Transform? myTransform;
    public Vector3 targetPos;
    public float range = 10f;
    public float inaccuracy = 0.5f;
    public float fireRate = 0.097f;
    public int burstShots;
    public int randomShots;
    public float force = 20f;
    public float damage = 10f;
    public float damageAmt;
    public int bulletsPerClip = 50;
    public int ammo = 150;
    public float reloadTime = 1.75f;
    public bool doneShooting = true;
    public int shotsFired;
    public bool randBurstState;
    public int randShotsAmt;
    public bool shooting;
    public bool reloading;
    public bool mFlashState;
    public Vector3 rayOrigin;
    public Vector3 targetDir;
    public MeshRenderer? muzzleFlash;
    public AudioClip? firesnd;
    public float fireFxRandPitch = 0.86f;
    public float shootStartTime;
    public int counter;
    public bool once;
    public bool police;

    public void Fire() { }
    public void FireOneShot() { }
    public void enableMuzzle() { }
    public IEnumerator muzzlecontroller() { yield break; }
}
