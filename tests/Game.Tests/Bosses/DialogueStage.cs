/*
 * Builds a small scene in which tests can play a boss conversation without the shipped level data.
 * The constructor wraps `Build` in the player stage's scene, loads it and lets it settle; `Build`
 * makes the dialogue box and trigger area and fills the public fields that tests read. A test then
 * calls `WalkIn` to put the player in the area and `TypeOut` to run frames until a sentence is
 * finished. Disposing the stage disposes the game it runs in.
 */
using System.Numerics;
using Tovasko.Game.Bosses;
using Tovasko.Game.Core;
using Tovasko.Game.Mechanics;
using Tovasko.Game.Tests.Player;
using Tovasko.Game.Tests.TestSupport;
using Tovasko.Runtime;
using Tovasko.Runtime.Animation;
using Tovasko.Runtime.Audio;
using Tovasko.Runtime.Graphics;
using Tovasko.Runtime.Physics;
using Tovasko.Runtime.UI;

namespace Tovasko.Game.Tests.Bosses;

/// The player stage with a dialogue box ("DialogueParent": name label, the two bubbles with their
/// texts, continue and skip buttons, the manager and its sound) and a dialogue area at x = 4,
/// dressed as the level data dresses them. Frames are 1/60 s, so a letter takes 3 frames.
public sealed class DialogueStage : IDisposable
{
    public const float AreaX = 4;

    public readonly PlayerStage Stage = new();
    /// <summary>
    /// `null!` only quiets the compiler: the constructor assigns `Game`, and `Build` assigns the
    /// scene objects below.
    /// </summary>
    public TestGame Game = null!;
    public DialogueTrigger Trigger = null!;
    public DialogueManager Manager = null!;
    public SceneObject Parent = null!, BossBubble = null!, PlayerBubble = null!, SkipButton = null!;
    public UIText NameText = null!, BossText = null!, PlayerText = null!;
    public UIImage BossImage = null!, PlayerImage = null!;
    public Button Continue = null!;
    public AudioSource Voice = null!;
    public Animator TriggerAnimator = null!;

    /// <summary>
    /// Static, so every stage shares these two instances and a test can compare a bubble's `Sprite`
    /// with them by reference.
    /// </summary>
    public static readonly Sprite Typing = HealthLevel.MakeSprite("typing"), Complete = HealthLevel.MakeSprite("complete");

    public DialogueStage(string[] sentences, bool withLevelManager = false, bool withSkipButton = true, int? storedSkip = null)
    {
        Game = new TestGame((SceneRefs.FirstLevel, Stage.Build(e => Build(e, sentences, withLevelManager, withSkipButton))));
        _ = Game.Engine.Audio;     // made up front, not inside the physics step of the first contact
        // Written before the load, so scene code that reads the setting as it starts finds it.
        // Null leaves the setting untouched, which is not the same as storing 0.
        if (storedSkip is { } skip) Game.Engine.Settings.Set(SettingsKeys.Skip, skip);
        Game.Load(SceneRefs.FirstLevel);
        Game.Step(5);
    }

    public Engine Engine => Game.Engine;

    void Build(Engine e, string[] sentences, bool withLevelManager, bool withSkipButton)
    {
        Parent = e.CreateObject(ObjectNames.DialogueParent);
        Parent.AddComponent<Canvas>();
        Voice = Parent.AddComponent<AudioSource>();
        // A new float array holds zeros, so the clip is silent.
        Voice.Clip = new AudioClip("blip", new float[AudioClip.DefaultSampleRate * 5]);
        SceneObject Child(string name, SceneObject parent) => e.CreateObject(name, parent.Transform);
        NameText = Child("Name", Parent).AddComponent<UIText>();
        BossBubble = Child("BossBubble", Parent);
        BossImage = BossBubble.AddComponent<UIImage>();
        BossText = Child("Text", BossBubble).AddComponent<UIText>();
        PlayerBubble = Child("PlayerBubble", Parent);
        PlayerImage = PlayerBubble.AddComponent<UIImage>();
        PlayerText = Child("Text", PlayerBubble).AddComponent<UIText>();
        Continue = Child("Continue", Parent).AddComponent<Button>();
        SkipButton = Child("Skip", Parent);
        SkipButton.AddComponent<Button>();
        SkipButton.SetActive(false);

        // The field names are plain strings, so the compiler will not catch one that no longer
        // matches after a rename in `DialogueManager`.
        Manager = Parent.AddComponent<DialogueManager>()
            .Set("nameText", NameText).Set("bossDialogueText", BossText).Set("playerDialogueText", PlayerText)
            .Set("bossDialogue", BossBubble).Set("playerDialogue", PlayerBubble)
            .Set("bossDialogueBGImage", BossImage).Set("playerDialogueBGImage", PlayerImage)
            .Set("continueButton", Continue).Set("dialogueBG", Typing).Set("dialogueCompleteBG", Complete);
        Continue.AddBinding(ButtonEvent.Click, Parent, nameof(DialogueManager.DisplayNextSentence));

        var area = e.CreateObject("DialogueArea");
        area.Transform.Position = new Vector3(AreaX, 1, 0);
        var box = area.AddComponent<BoxCollider>();
        // Centred on the area at (4, 1), this spans x 3.5 to 4.5 and y 0 to 2, so the point
        // `WalkIn` uses, (4, 0.5), is inside.
        box.Size = new Vector2(1, 2);
        box.IsTrigger = true;
        TriggerAnimator = area.AddComponent<Animator>();
        TriggerAnimator.Controller = HealthLevel.Controller("boss", ["Talk", AnimationNames.BossGoingUp]);
        Trigger = area.AddComponent<DialogueTrigger>();
        Trigger.dialogue = new Dialogue { name = "Ravaze", bossSentences = sentences };
        // Without this the button still exists and keeps its click binding; only the trigger's
        // reference to it is left unset.
        if (withSkipButton) Trigger.Set("skipButton", SkipButton);
        SkipButton.GetComponent<Button>()!.AddBinding(ButtonEvent.Click, area, nameof(DialogueTrigger.EndConversation));

        if (withLevelManager) e.CreateObject("LevelManager").AddComponent<LevelManager>();
    }

    /// Puts the player into the area; the contact begins at the next physics step.
    public void WalkIn()
    {
        Stage.Player.Transform.Position = new Vector3(AreaX, 0.5f, 0);
        Game.Step(2);
    }

    public float TimeScale => Engine.Time.TimeScale;

    /// Steps until the current sentence is fully typed (the continue button comes back).
    public int TypeOut(int maxFrames = 600)
    {
        var frames = 0;
        // Tested before stepping, so an already enabled button gives 0. At 3 frames a letter, the
        // default 600 frames cover about 200 letters. Reaching the limit does not throw, so
        // callers should check `Continue.Interactable` too.
        while (!Continue.Interactable && frames < maxFrames)
        {
            Game.Step();
            frames++;
        }
        return frames;
    }

    public void Dispose() => Game.Dispose();
}
