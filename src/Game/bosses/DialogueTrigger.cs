using System.Collections;
using Tovasko.Game.Core;
using Tovasko.Game.Mechanics;
using Tovasko.Game.Player;
using Tovasko.Runtime;
using Tovasko.Runtime.Animation;
using Tovasko.Runtime.Physics;

namespace Tovasko.Game.Bosses;

#pragma warning disable CS0649 // set by level data

/// The area in front of a boss: the first thing to walk in pauses the game, opens the dialogue
/// box and starts the conversation, once per visit of the level. Ending it resumes the game and,
/// in the DJ boss level, sends the boss up.
public sealed class DialogueTrigger : Component
{
    public Dialogue dialogue = new();
    SceneObject? dialogueParent;             // the whole box, "DialogueParent", hidden at start
    bool playIdle;                           // hold the player in the idle pose while we talk
    bool hadDialogue;                        // this visit's conversation has begun
    [Field] SceneObject? skipButton;         // optional; offered once the DJ fight has begun

    protected override void Start()
    {
        dialogueParent = FindByName(ObjectNames.DialogueParent);
        if (dialogueParent is null) Log.Error($"DialogueTrigger on '{Name}': no object named '{ObjectNames.DialogueParent}'; the conversation will have no box.");
        dialogueParent?.SetActive(false);
        if (Settings.Has(SettingsKeys.Skip) && Settings.Get(SettingsKeys.Skip) == 1 && skipButton.Alive())
            skipButton!.SetActive(true);
    }

    // Whatever comes in starts the talk: the area sits where only the player can reach it.
    protected override void OnTriggerEnter(Collider other)
    {
        if (hadDialogue) return;
        Engine.Time.TimeScale = 0;
        if (dialogueParent.Alive()) dialogueParent!.SetActive(true);
        playIdle = true;
        StartRoutine(PlayerIdleAniamtion());
        TriggerDialogue();
        hadDialogue = true;
    }

    /// Hands this area's conversation to the level's dialogue box.
    public void TriggerDialogue()
    {
        var manager = FindFirst<DialogueManager>();
        if (manager is null)
        {
            // Nothing would ever end the talk, so do not leave the game paused.
            Log.Error($"DialogueTrigger on '{Name}': no active DialogueManager to talk through; the game goes on.");
            EndConversation();
            return;
        }
        manager.StartDialogue(dialogue);
    }

    /// Closes the box and lets the game run again; also what a skip button calls.
    public void EndConversation()
    {
        Engine.Time.TimeScale = 1;
        if (dialogueParent.Alive()) dialogueParent!.SetActive(false);
        playIdle = false;
        // Only the DJ boss level has a level manager.
        if (FindFirst<LevelManager>() is not null)
        {
            if (GetComponent<Animator>() is { } animator) animator.Play(AnimationNames.BossGoingUp);
            else Log.Error($"DialogueTrigger on '{Name}' has no Animator to play '{AnimationNames.BossGoingUp}'.");
        }
    }

    // Frames keep coming while the game is paused, so the pose holds through the whole talk.
    IEnumerator PlayerIdleAniamtion()
    {
        while (playIdle)
        {
            FindFirst<PlayerController>()?.GetComponent<Animator>()?.Play(AnimationNames.Idle);
            yield return null;
        }
    }
}
