/*
 * Values count up from zero, so a field that is not set reads as Calm.
 */
namespace Vessa.Tests.Documents;

public enum Mood
{
    Calm,
    Happy,
    Angry,
}
