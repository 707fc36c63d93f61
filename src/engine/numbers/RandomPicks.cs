namespace Stepstone.Engine;

public static class RandomPicks
{
    extension(RandomSource random)
    {
        public T Pick<T>(IReadOnlyList<T> items) => items[random.Range(0, items.Count)];

        /// <summary>Removes a random item from the list and returns it.</summary>
        public T Take<T>(List<T> items)
        {
            int index = random.Range(0, items.Count);
            var item = items[index];
            items.RemoveAt(index);
            return item;
        }

        /// <summary>Removes that many random items, or all when there are fewer.</summary>
        public List<T> Take<T>(List<T> items, int count) =>
            [.. Enumerable.Range(0, Math.Min(count, items.Count)).Select(_ => random.Take(items))];

        public List<T> Shuffled<T>(IEnumerable<T> items)
        {
            var shuffled = new List<T>();
            foreach (var item in items)
                shuffled.Insert(random.Range(0, shuffled.Count + 1), item);
            return shuffled;
        }
    }
}
