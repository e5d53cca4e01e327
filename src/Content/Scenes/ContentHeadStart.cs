using Vaultbreak.Content.Levels;
using Vaultbreak.Content.Textures;

namespace Vaultbreak.Content.Scenes;

/// <summary>
/// Work the run's first scene will need that touches no scene and no window, begun on worker
/// threads the moment the run knows how it starts: the surfaces' textures, the muzzle flash and the
/// physics library's first compiles, and for a run that starts
/// in a level, the layouts read and baked and the guns' models. The window and the graphics driver come up meanwhile.
/// </summary>
public sealed class ContentHeadStart
{
    private Task<PreparedLevels>? _levels;

    private ContentHeadStart() { }

    public static ContentHeadStart Begin(ContentStart start)
    {
        ProceduralTextures.PaintAhead();
        Task.Run(() => MuzzleFlashTexture.Star);
        Task.Run(() => Engine.Physics.PhysicsWarmUp.Run());
        var head = new ContentHeadStart();
        if ((start.LevelFile?.Index ?? start.Level) != null)
        {
            var load = GamePlaySceneBuilder.LoaderFor(start.LevelFile);
            head._levels = Task.Run(() => PreparedLevels.Prepare(null, load));
            // The player's guns are made for the gameplay scene whichever level it opens on.
            for (int gun = 1; gun <= 4; gun++)
            {
                int number = gun;
                Task.Run(() => Meshes.GunModels.Of(number));
            }
        }
        return head;
    }

    /// <summary>The layouts made ahead, once (waiting for them if need be); null if none were begun or they were taken.</summary>
    internal PreparedLevels? TakeLevels()
    {
        var levels = Interlocked.Exchange(ref _levels, null);
        return levels?.GetAwaiter().GetResult();
    }
}
