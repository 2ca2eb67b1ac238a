using System.Runtime;
using System.Runtime.CompilerServices;
using Shellstep.Platform.Hosting;

namespace Shellstep.Platform.Tests.Core;

public sealed class CodeWarmupTests
{
    public struct Sample
    {
        public int Value;
    }

    // A generic type of this assembly: its code shared by reference types is made for the first of them.
    public sealed class Shelf<T> where T : class
    {
        private readonly List<T> _items = [];

        [MethodImpl(MethodImplOptions.NoInlining)]
        public void Put(T item) => _items.Add(item);

        [MethodImpl(MethodImplOptions.NoInlining)]
        public T? Last() => _items.Count > 0 ? _items[^1] : null;
    }

    // Nothing else calls these: whatever code they have was made by the warm-up or is made at the call.
    public sealed class Untouched
    {
        public List<Sample> samples = [];
        public Shelf<string> names = new();

        [MethodImpl(MethodImplOptions.NoInlining)]
        public static int Triple(int x) => x * 3;

        // A library dictionary of this assembly's struct, named only inside a body.
        [MethodImpl(MethodImplOptions.NoInlining)]
        public static int Largest(int[] values)
        {
            var byValue = new Dictionary<int, Sample>();
            int most = int.MinValue;
            foreach (var v in values)
            {
                byValue[v] = new Sample { Value = v };
                if (v > most) most = v;
            }
            return byValue.TryGetValue(most, out var s) ? s.Value : -1;
        }

        [MethodImpl(MethodImplOptions.NoInlining)]
        public int Sum()
        {
            int sum = 0;
            foreach (var s in samples) sum += s.Value;
            return sum;
        }
    }

    [Fact]
    public void WarmedCodeIsNotCompiledWhereItIsFirstCalled()
    {
        CodeWarmup.Start(typeof(Untouched).Assembly);
        Assert.True(CodeWarmup.Wait(TimeSpan.FromSeconds(120)), "the warm-up did not finish");
        Assert.True(CodeWarmup.Prepared > 0);
        long before = JitInfo.GetCompiledMethodCount(currentThread: true);
        int tripled = Untouched.Triple(7);
        var u = new Untouched();
        // A library list of a struct of this assembly, held in a field: its code was prepared too.
        u.samples.Add(new Sample { Value = 2 });
        u.samples.Add(new Sample { Value = 3 });
        int sum = u.Sum();
        long compiled = JitInfo.GetCompiledMethodCount(currentThread: true) - before;
        Assert.Equal((21, 5), (tripled, sum));
        Assert.Equal(0, compiled);
        before = JitInfo.GetCompiledMethodCount(currentThread: true);
        int largest = Untouched.Largest([4, 9, 2]);
        compiled = JitInfo.GetCompiledMethodCount(currentThread: true) - before;
        Assert.Equal(9, largest);
        Assert.Equal(0, compiled);
        // This assembly's generic type over a reference type, named by a field.
        before = JitInfo.GetCompiledMethodCount(currentThread: true);
        u.names.Put("a");
        string? last = u.names.Last();
        compiled = JitInfo.GetCompiledMethodCount(currentThread: true) - before;
        Assert.Equal("a", last);
        Assert.Equal(0, compiled);
    }
}
