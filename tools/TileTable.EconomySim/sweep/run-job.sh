#!/usr/bin/env bash
# Runs one job of a sweep file (see example.sweep and the README beside this folder).
#
#   run-job.sh SWEEP OUT [N]
#
# N is the job's number, counting the file's job lines from 1 (comments and blank lines do not count). Without it
# the number comes from the batch scheduler's array index: SLURM_ARRAY_TASK_ID, PBS_ARRAY_INDEX, SGE_TASK_ID or
# LSB_JOBINDEX. The simulator is ECONOMY_SIM when set (a built program, e.g. /shared/econsim/TileTable.EconomySim),
# otherwise `dotnet run` of the project. The job's outputs go to OUT/NAME; a job that fails exits non-zero and
# leaves any earlier outputs of OUT/NAME as they were.
set -euo pipefail

if [ $# -lt 2 ]; then
    echo "usage: $0 SWEEP OUT [N]" >&2
    exit 2
fi
sweep=$1
out=$2
n=${3:-${SLURM_ARRAY_TASK_ID:-${PBS_ARRAY_INDEX:-${SGE_TASK_ID:-${LSB_JOBINDEX:-}}}}}
if ! [[ "$n" =~ ^[0-9]+$ ]] || [ "$n" -lt 1 ]; then
    echo "$0: no job number: give N or run as an array job" >&2
    exit 2
fi

line=$(grep -Ev '^[[:space:]]*(#|$)' "$sweep" | sed -n "${n}p")
if [ -z "$line" ]; then
    echo "$0: $sweep has no job $n" >&2
    exit 2
fi
read -r -a words <<<"$line"
name=${words[0]}
if ! [[ "$name" =~ ^[A-Za-z0-9._-]+$ ]]; then
    echo "$0: job $n: '$name' is not a name for a folder (letters, digits, '.', '_', '-')" >&2
    exit 2
fi

if [ -n "${ECONOMY_SIM:-}" ]; then
    sim=("$ECONOMY_SIM")
else
    here=$(cd "$(dirname "$0")/.." && pwd)
    sim=(dotnet run -c Release --project "$here" --)
fi
mkdir -p "$out"
echo "job $n: $name" >&2
exec "${sim[@]}" "${words[@]:1}" --out "$out/$name" --quiet
