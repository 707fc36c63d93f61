/*
 * Resolves towerHint to the element TowerHint, and the rest alike; an element that has child
 * elements is passed over, since Text accepts only leaves.
 */
namespace Stepstone.Game;

public sealed partial class XmlParse
{
    // The labels of the tower and the trial space.
    public sealed partial class LanguageInfo
    {
        public string towerBasementHint => Text();
        public string towerByHand => Text();
        public string towerEnemies => Text();
        public string towerHint => Text();
        public string towerRecord => Text();
        public string towerTotal => Text();
        public string trialBegin => Text();
        public string trialEntries => Text();
    }
}
