using Gubbo.Platform;

namespace Gubbo.Game;

/// <summary>Keeps a pet looking alive: it blinks now and then, shuts its eyes while asleep (the story
/// opens them in the morning) and, every so often, repeats what it needs a few seconds later.</summary>
public class PetLife : Component
{
    public gubbo? pet;
    /// <summary>Shortest and longest pause between two blinks, seconds.</summary>
    public float blinkMin = 2.5f;
    public float blinkMax = 6f;
    /// <summary>Seconds between two reminders of the pet's need.</summary>
    public float remindEvery = 12f;

    private float _blinkLeft;
    private float _remindLeft;

    protected override void Start()
    {
        pet ??= Owner.GetComponent<gubbo>();
        _blinkLeft = Host.Random.Range(blinkMin, blinkMax);
        _remindLeft = remindEvery;
    }

    protected override void Update()
    {
        if (!pet.Exists()) return;
        float dt = Time.DeltaTime;
        if (pet.emotion == EmotionState.睡) pet.CloseEye();
        _blinkLeft -= dt;
        if (_blinkLeft <= 0f)
        {
            _blinkLeft = Host.Random.Range(blinkMin, blinkMax);
            // Asleep the lids are shut; a blink then would do nothing anyway.
            if (pet.emotion != EmotionState.睡) pet.BlinkAnim();
        }
        if (remindEvery > 0f)
        {
            _remindLeft -= dt;
            if (_remindLeft <= 0f)
            {
                _remindLeft = remindEvery;
                // Only while the bubble is shut: an open one is saying it already.
                if (pet.chatBox.Exists() && !pet.chatBox.Owner.ActiveSelf) pet.ResetRandom();
            }
        }
    }
}
