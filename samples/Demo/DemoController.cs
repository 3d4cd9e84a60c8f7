using PedalBridge.Engine.Audio;
using PedalBridge.Engine.Core;
using PedalBridge.Engine.Rendering;
using PedalBridge.Engine.Ui;

namespace PedalBridge.Demo;

/// <summary>
/// The demo's one piece of behaviour: a click on its button counts, changes the status text with a
/// pop, shakes the camera, throws sparks and plays a chirp. The bar fills with game time.
/// </summary>
public sealed class DemoController : Component
{
    public static readonly Color ClickedColor = new(90, 210, 110);

    public Button? Button { get; set; }

    public TextLabel? Status { get; set; }

    public Animation? StatusAnimation { get; set; }

    public Animation? CameraAnimation { get; set; }

    public ParticleEffect? Sparks { get; set; }

    public FillImage? Bar { get; set; }

    public AudioClip? ClickSound { get; set; }

    public int Clicks { get; private set; }

    protected override void Start() => Button?.AddListener(OnClick);

    protected override void Update()
    {
        if (Bar is not null)
        {
            Bar.Fill = (float)(Clock.Time % 5.0 / 5.0);
        }
    }

    public void OnClick()
    {
        Clicks++;
        if (Status is not null)
        {
            Status.Text = Clicks == 1 ? "CLICKED!" : $"CLICKED {Clicks} TIMES";
            Status.Color = ClickedColor;
        }
        if (Button is not null)
        {
            Button.Color = ClickedColor;
            Button.Text = "AGAIN";
        }
        StatusAnimation?.Play("pop");
        CameraAnimation?.Play("shake");
        Sparks?.Play();
        OneShotSound.Play(Scene, ClickSound, 0.8f, 0.5f);
    }
}
