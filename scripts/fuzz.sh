#!/usr/bin/env bash
# Fuzzes one reader of outside bytes with AFL++: scripts/fuzz.sh TARGET SECONDS
# Installs AFL++ and the instrumenter if missing, builds the harness, instruments the reader's assembly in a copy of
# the build, fuzzes from fuzz/corpus/TARGET, then minimises every crash and hang into fuzz/findings/TARGET/.
# Several targets may run at once; each takes one core.
set -euo pipefail

if [[ $# -ne 2 || ! $2 =~ ^[0-9]+$ ]]; then
  echo "usage: $0 TARGET SECONDS" >&2
  exit 2
fi
target=$1
seconds=$2
root=$(cd "$(dirname "$0")/.." && pwd)
cd "$root"

findings=fuzz/findings
work=$findings/$target
mkdir -p "$findings"

# Installs and the shared build run one at a time when several targets start together.
exec 9>"$findings/.setup.lock"
flock 9
if ! command -v afl-fuzz >/dev/null; then
  apt-get update -qq
  DEBIAN_FRONTEND=noninteractive apt-get install -y -qq afl++ >/dev/null
fi
dotnet tool restore >/dev/null
if ! dotnet build fuzz/Fuzz.csproj -c Release -o "$findings/.build" -nologo >"$findings/.build.log" 2>&1; then
  cat "$findings/.build.log" >&2
  exit 1
fi
if [[ ! -d fuzz/corpus/$target ]]; then
  echo "no seed corpus fuzz/corpus/$target" >&2
  exit 2
fi
assemblies=$(dotnet "$findings/.build/Fuzz.dll" "$target" --assemblies)
rm -rf "$work/bin" "$work/afl"
mkdir -p "$work/crashes" "$work/hangs"
cp -r "$findings/.build" "$work/bin"
flock -u 9

for assembly in $assemblies; do
  dotnet tool run sharpfuzz "$work/bin/$assembly" >/dev/null
done

# The managed heap is capped (AFL's own limit is an address-space limit, which the runtime's reservations exceed),
# so an unbounded allocation fails as OutOfMemoryException and is saved as a crash.
export DOTNET_GCHeapHardLimit=0x20000000
export AFL_SKIP_BIN_CHECK=1 AFL_NO_UI=1 AFL_NO_AFFINITY=1 AFL_SKIP_CPUFREQ=1
export AFL_I_DONT_CARE_ABOUT_MISSING_CRASHES=1 AFL_FORKSRV_INIT_TMOUT=60000
harness=(dotnet "$work/bin/Fuzz.dll" "$target")

echo "fuzzing $target for $seconds s (instrumented: $assemblies)"
afl-fuzz -V "$seconds" -t 2000 -m none -i "fuzz/corpus/$target" -o "$work/afl" -- "${harness[@]}" >"$work/afl.log" 2>&1 || {
  echo "afl-fuzz failed; last lines of $work/afl.log:" >&2
  tail -20 "$work/afl.log" >&2
  exit 1
}

stats=$work/afl/default/fuzzer_stats
stat() { awk -F' *: *' -v k="$1" '$1 == k { print $2 }' "$stats"; }

# Each finding is minimised (hangs with AFL's hang mode) and kept under a content name, so runs add up.
keep() {
  local kind=$1 flag=$2 input min
  for input in "$work/afl/default/$kind"/id:*; do
    [[ -e $input ]] || continue
    min=$(mktemp)
    if ! afl-tmin $flag -t 2000 -m none -i "$input" -o "$min" -- "${harness[@]}" >/dev/null 2>&1; then
      cp "$input" "$min"
    fi
    mv "$min" "$work/$kind/$(sha1sum "$min" | cut -c1-12)"
  done
}
keep crashes ""
keep hangs "-H"

echo "target:     $target"
echo "seconds:    $(stat run_time)"
echo "executions: $(stat execs_done)"
echo "paths:      $(stat corpus_count) in the queue, $(stat corpus_found) of them found by the fuzzer"
echo "crashes:    $(stat saved_crashes)"
echo "hangs:      $(stat saved_hangs)"
shopt -s nullglob
kept=("$work"/crashes/* "$work"/hangs/*)
if (( ${#kept[@]} > 0 )); then
  echo "kept, minimised, replayed through this run's build:"
  dotnet "$findings/.build/Fuzz.dll" "$target" "${kept[@]}" | grep -E '^(ok|FAILED)' || true
fi
