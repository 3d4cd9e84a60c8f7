using PedalBridge.Engine.Core;
using PedalBridge.Engine.Physics;
using PedalBridge.Engine.Rendering;
using PedalBridge.Game.content;
using PedalBridge.Game.rider;
using PedalBridge.Game.state;

namespace PedalBridge.Game.runner;

/// <summary>
/// The player's contacts in the runner: an enemy or obstacle of the player's shape scores, one of
/// another shape ends the run; a token counts towards the stored tokens.
/// </summary>
public sealed class Collision : Component
{
    /// <summary>Points for an enemy of the player's shape.</summary>
    public const int EnemyScore = 350;

    /// <summary>Points for passing through an obstacle of the player's shape.</summary>
    public const int ObstacleScore = 100;

    /// <summary>Seconds the token burst lives.</summary>
    public const float TokenParticleLifetime = 1.5f;

    public RunnerShape[] meshes = [];
    public Prefab? tokenParticle;
    public bool gameIsOver;

    /// <summary>The player's movement component, switched off when the run ends.</summary>
    public Component? movement;

    private ShapeHolder? holder;
    private ParticleEffect? particle;
    private Animation? cameraAnimation;
    private FollowPath? follower;
    private Collider? ownCollider;
    private MeshRenderer? ownRenderer;
    private ScoreManager? scoreManager;
    private GameManager? gameManager;
    private AudioManager? audioManager;

    protected override void Start()
    {
        holder = GetComponent<ShapeHolder>();
        particle = GetComponent<ParticleEffect>();
        cameraAnimation = Scene.FindWithTag(Tags.MainCamera)?.GetComponent<Animation>();
        follower = GetComponent<FollowPath>();
        ownCollider = GetComponent<Collider>();
        ownRenderer = GetComponent<MeshRenderer>();
        scoreManager = Scene.All<ScoreManager>() is { Count: > 0 } s ? s[0] : null;
        gameManager = Scene.All<GameManager>() is { Count: > 0 } g ? g[0] : null;
        audioManager = Scene.All<AudioManager>() is { Count: > 0 } a ? a[0] : null;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var o = other.GameObject;
        if (o.CompareTag(Tags.RunnerEnemy))
        {
            // A second mismatch in the same step would end the run twice.
            if (gameIsOver)
            {
                return;
            }
            particle?.Play();
            if (ShapeHolder.SameShape(holder, o.GetComponent<ShapeHolder>()))
            {
                scoreManager?.IncrementScore(EnemyScore);
                cameraAnimation?.Play();
                Scene.Destroy(o);
                return;
            }
            gameIsOver = true;
            EndRun();
        }
        else if (o.CompareTag(Tags.Obstacle))
        {
            if (gameIsOver)
            {
                return;
            }
            particle?.Play();
            if (ShapeHolder.SameShape(holder, o.GetComponent<ShapeHolder>()))
            {
                scoreManager?.IncrementScore(ObstacleScore, 0);
                cameraAnimation?.Play();
                ChangeMesh();
                return;
            }
            gameIsOver = true;
            audioManager?.DeathSound();
            EndRun();
        }
        else if (o.CompareTag(Tags.Token))
        {
            Scene.Destroy(o);
            if (tokenParticle is not null)
            {
                Scene.Destroy(Scene.Instantiate(tokenParticle, Transform.Position, Transform.Rotation), TokenParticleLifetime);
            }
            scoreManager?.IncrementToken();
        }
    }

    /// <summary>Gives the player a shape other than the one it has.</summary>
    public void ChangeMesh()
    {
        holder?.ChangeShape(meshes, Random);
    }

    private void EndRun()
    {
        gameManager?.EndPanelActivation();
        if (movement is not null)
        {
            movement.Enabled = false;
        }
        if (follower is not null)
        {
            follower.Enabled = false;
        }
        if (ownCollider is not null)
        {
            ownCollider.Enabled = false;
        }
        if (ownRenderer is not null)
        {
            ownRenderer.Visible = false;
        }
    }
}
