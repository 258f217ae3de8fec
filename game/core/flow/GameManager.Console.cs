/*
 * Implements cheat and test commands as static methods marked with ConsoleCommand.
 * DeveloperConsole hands this class to DevConsole for registration, and a typed line then reaches
 * its method with the arguments split out. The methods change the current save through
 * CommandSave, or the running level through Instance, and most answer on the same console. Changes
 * to the save are made in memory; QueueSaveSoon is what asks for them to be written.
 */
using Engine;
using Engine.Commands;

namespace Vantor.Managers
{
    /// <summary>
    /// The developer console's commands: they change the save or the running level for testing. The
    /// console finds them by their declarations; the game lets it run only in developer mode.
    /// </summary>
    public partial class GameManager
    {
        public static void RegisterConsoleCommands()
        {
        }

        /// <summary>
        /// Looked up at each use, so the commands hold no console of their own.
        /// </summary>
        static DevConsole Console => DevConsole.Current;

        /// <summary>The save the commands change; a missing one is said on the console.</summary>
        static GameSave CommandSave()
        {
            // Reports and still returns null. Callers test the result with a pattern and leave, so
            // they need no message of their own.
            if (GameSave.CurrentSave == null) Console.ReportError("No save record is loaded");
            return GameSave.CurrentSave;
        }

        /// <summary>
        /// Asks for a save with zero delay; without a game manager the request is dropped.
        /// </summary>
        static void QueueSaveSoon() => Instance?.QueueSave(0f);

        [ConsoleCommand("Give me that stars", 1, 1)]
        static void CommandGiveStars(CommandArg[] args)
        {
            int stars = args[0].Int;
            if (CommandSave() is not { } save) return;
            // The setter stores earned stars, so the stars that shards make are counted again: a designer's cheat as it always was.
            save.PlayerStars += stars;
            // Reads the property back, so the line shows what the save now reports and not merely
            // the sum.
            Console.Print(string.Format("new star value is {0}", save.PlayerStars));
        }

        [ConsoleCommand("sets sequence ID in gamesave", 1, 1)]
        static void CommandSetSequenceId(CommandArg[] args)
        {
            // The argument is converted before IssuedError is looked at, because a failed
            // conversion is what the check is there to catch.
            int id = args[0].Int;
            if (Console.IssuedError)
            {
                Console.Print("INvalid seq id");
                return;
            }
            if (CommandSave() is not { } save) return;
            save.CurrentSequenceId = id;
            Console.Print("Set seq id");
        }

        [ConsoleCommand("increment sequence ID", 0, 0)]
        static void CommandIncrementSequenceId(CommandArg[] args)
        {
            if (Console.IssuedError)
            {
                Console.Print("INvalid seq id");
                return;
            }
            if (CommandSave() is not { } save) return;
            // Steps on from the stored ID, so 4 becomes 5, and queues the save.
            save.CurrentSequenceId++;
            QueueSaveSoon();
        }

        [ConsoleCommand("Drops A toy into the bar in play mode", 1, 1)]
        static void CommandAddToBar(CommandArg[] args)
        {
            if (Console.IssuedError)
            {
                Console.Print("Failed");
                return;
            }
            // One test covers both a missing game manager and a manager with no level running.
            if (Instance?.CurrentLevelManager == null)
            {
                Console.Print("Not in a level currently");
                return;
            }
            // The level manager's answer is printed as the command's result.
            Console.Print(Instance.CurrentLevelManager.AddToyFromId(args[0].String));
        }

        [ConsoleCommand("Give me that money", 1, 1)]
        static void CommandGiveCoin(CommandArg[] args)
        {
            int coins = args[0].Int;
            if (Console.IssuedError)
            {
                Console.Print("incorrect coin value failed");
                // A bad number does not end the command: it adds 0 and goes on to print the
                // balance.
                coins = 0;
            }
            if (CommandSave() is not { } save) return;
            save.RiraCoins += coins;
            Console.Print(string.Format("new coin value is {0}", save.RiraCoins));
        }

        [ConsoleCommand("Give me that score", 1, 1)]
        static void CommandGiveScore(CommandArg[] args)
        {
            int score = args[0].Int;
            if (Console.IssuedError)
            {
                Console.Print("incorrect score value failed");
                // A bad number counts as 0, and the record is still sent if a level is running.
                score = 0;
            }
            if (Instance?.CurrentLevelManager == null)
            {
                Console.Print("Not in a level currently");
                return;
            }
            // Checked apart from the level, since a level can run without a scoring manager, and
            // reported as an error.
            var scoring = ScoringManager.Instance;
            if (scoring == null)
            {
                Console.ReportError("The level has no scoring manager");
                return;
            }
            var hero = FindObjectOfType<PlayerScript>();
            // The hero stands as both source and target because no other entity takes part. Base
            // and final score are equal: typing 500 gives 500 in both, with no multiplier worked
            // in.
            var record = new ScoringManager.ScoringRecord
            {
                activity = ScoreEventTypes.Collect,
                Source = hero,
                Target = hero,
                BaseScore = score,
                FinalScore = score,
                popupPos = System.Numerics.Vector3.Zero,
            };
            scoring.AddRawScore(record, true);
        }

        [ConsoleCommand("Give me that level", 1, 1)]
        static void CommandLoadLevel(CommandArg[] args)
        {
            if (CommandSave() is not { } save) return;
            // Tested before the save is touched, so a failed command leaves the stored stage as it
            // was.
            if (Instance == null)
            {
                Console.ReportError("No game manager to load the level");
                return;
            }
            // Reset before EnterLevel, so the stage reached in the previous level is not carried
            // into the new one.
            save.StageId = 0;
            QueueSaveSoon();
            Instance.EnterLevel(args[0].String);
        }

        [ConsoleCommand("ResetStageId", 1, 1)]
        static void CommandSetStageId(CommandArg[] args)
        {
            int stage = args[0].Int;
            // Leaves without changing the stage or printing a line of its own.
            if (Console.IssuedError) return;
            if (CommandSave() is not { } save) return;
            save.StageId = stage;
            QueueSaveSoon();
        }

        [ConsoleCommand("Advance Level Section", 0, 0)]
        static void CommandAdvanceLevelSection(CommandArg[] args)
        {
            if (Instance?.CurrentLevelManager == null)
            {
                Console.Print("Not in a level currently");
                return;
            }
            Instance.CurrentLevelManager.NextSection();
        }

        /// <summary>
        /// Marks the item with the typed ID as found through DataManager, without going through
        /// CommandSave.
        /// </summary>
        [ConsoleCommand("Give Creation Item", 1, 1)]
        static void CommandGiveCI(CommandArg[] args) => DataManager.SetCreationItemFound(args[0].String, true);

        /// <summary>Declared for the list; what it should reward is not settled, so it does nothing.</summary>
        [ConsoleCommand("Reward All Toys", 0, 0)]
        static void CommandRewardToys(CommandArg[] args)
        {
        }

        [ConsoleCommand("Add to pausable time", 1, 1)]
        static void CommandAddTime(CommandArg[] args)
        {
            // Read as an integer, so time can be added only in whole seconds.
            int seconds = args[0].Int;
            if (Console.IssuedError) return;
            PausableTime.UpdatePausableTime(seconds);
        }
    }
}
