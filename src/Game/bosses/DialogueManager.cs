using System.Collections;
using Tovasko.Runtime;
using Tovasko.Runtime.Audio;
using Tovasko.Runtime.Graphics;
using Tovasko.Runtime.UI;

namespace Tovasko.Game.Bosses;

#pragma warning disable CS0649 // set by level data

/// The dialogue box: types a conversation letter by letter into two speech bubbles, the
/// player's and the boss's, on real time (the game is paused while they talk). The continue
/// button shows the next sentence once the current one is fully typed.
public sealed class DialogueManager : Component
{
    [Field] UIText? nameText;
    [Field] UIText? bossDialogueText;
    [Field] UIText? playerDialogueText;
    [Field] SceneObject? bossDialogue;           // the boss's bubble, shown while the boss speaks
    [Field] SceneObject? playerDialogue;
    [Field] UIImage? bossDialogueBGImage;
    [Field] UIImage? playerDialogueBGImage;
    [Field] Button? continueButton;
    [Field] Sprite? dialogueBG;                  // bubble while a sentence types
    [Field] Sprite? dialogueCompleteBG;          // bubble once it is complete
    // Made with the component: a conversation may begin before our Start has run (the box is
    // hidden at level start), and a copy must never share a template's queue.
    [NotCloned] Queue<string> sentences = new();
    int count;                                   // even: the player speaks next; odd: the boss

    /// Seconds of real time between two typed letters.
    public const float LetterSeconds = 0.05f;

    /// Sentences still to show.
    public int SentencesLeft => sentences.Count;

    public void StartDialogue(Dialogue dialogue)
    {
        Log.Info("Starting Dialogue with " + dialogue.name);
        if (nameText is not null) nameText.Text = dialogue.name;
        sentences.Clear();
        foreach (var sentence in dialogue.bossSentences ?? []) sentences.Enqueue(sentence ?? "");
        DisplayNextSentence();
    }

    /// Shows and types the next sentence, or ends the conversation when none is left.
    public void DisplayNextSentence()
    {
        var playerSpeaks = count % 2 == 0;
        bossDialogue?.SetActive(!playerSpeaks);
        playerDialogue?.SetActive(playerSpeaks);
        if (sentences.Count == 0)
        {
            EndDialogue();
            return;
        }
        var sentence = sentences.Dequeue();
        if (SpeakerText(playerSpeaks) is { } text) text.Text = sentence;
        StopAllRoutines();
        StartRoutine(TypeSentence(sentence));
        count += count is 3 or 5 ? 2 : 1;
    }

    IEnumerator TypeSentence(string sentence)
    {
        // The body runs at once, before DisplayNextSentence advances the counter.
        var playerSpeaks = count % 2 == 0;
        var text = SpeakerText(playerSpeaks);
        var background = playerSpeaks ? playerDialogueBGImage : bossDialogueBGImage;
        if (continueButton is not null) continueButton.Interactable = false;
        if (background is not null) background.Sprite = dialogueBG;
        if (text is not null) text.Text = "";
        foreach (var letter in sentence)
        {
            yield return new WaitRealSeconds(LetterSeconds);
            if (text is not null) text.Text += letter;
        }
        if (background is not null) background.Sprite = dialogueCompleteBG;
        if (!playerSpeaks) GetComponent<AudioSource>()?.Stop();
        if (continueButton is not null) continueButton.Interactable = true;
    }

    void EndDialogue()
    {
        Log.Info("End od conversation.");
        var trigger = FindFirst<DialogueTrigger>();
        if (trigger is not null)
        {
            trigger.EndConversation();
            return;
        }
        // Without a trigger to close the box, at least let the game run again.
        Log.Error("DialogueManager: no active DialogueTrigger to end the conversation; the game goes on.");
        Engine.Time.TimeScale = 1;
    }

    UIText? SpeakerText(bool playerSpeaks) => playerSpeaks ? playerDialogueText : bossDialogueText;
}
