/// <summary>What a level section asks of the player; the names are the suffixes of the goal terms.</summary>
public enum LevelGoalType { TriggerZone = 0, EnemyDefeat = 1, Score = 2, Open = 3, Escort = 4 }
