#!/bin/sh
# Runs one target under afl-fuzz for SECONDS (default 1800): ./run.sh TARGET PUBLISHED_DIR [SECONDS]
# PUBLISHED_DIR is the published harness with its game assemblies instrumented (see README.md).
set -e
target=$1
bin=$2
seconds=${3:-1800}
here=$(cd "$(dirname "$0")" && pwd)
export AFL_SKIP_BIN_CHECK=1 AFL_I_DONT_CARE_ABOUT_MISSING_CRASHES=1 AFL_NO_UI=1 AFL_SKIP_CPUFREQ=1
mkdir -p "$here/out"
exec afl-fuzz -V "$seconds" -x "$here/dict/$target.dict" -i "$here/seeds/$target" -o "$here/out/$target" -t 5000 -m none \
  -- dotnet "$bin/SpireCrowd.Fuzz.dll" "$target"
