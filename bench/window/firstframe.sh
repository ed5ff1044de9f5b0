#!/usr/bin/env bash
# Start to first frame and processor time to it, of the game or the yardstick window, under Xvfb:
#   bench/window/firstframe.sh DISPLAY LOG -- COMMAND...
# Waits for the program's own "First frame drawn N ms after process start" line, reads the process's processor
# time (all its threads, /proc/PID/stat) at once, prints both, then closes the program. Pair runs A B A B.
disp=$1; log=$2; shift 3
tck=$(getconf CLK_TCK)
DISPLAY=$disp ALSOFT_DRIVERS=null "$@" >"$log" 2>&1 &
pid=$!
for _ in $(seq 1 3000); do grep -q "First frame drawn" "$log" && break; sleep 0.005; done
read -r u s < <(awk '{print $14, $15}' /proc/$pid/stat)
ff=$(grep -o "First frame drawn [0-9]* ms" "$log" | grep -o "[0-9]*")
echo "first_frame_ms=$ff cpu_ms=$(( (u + s) * 1000 / tck ))"
kill -TERM $pid; wait $pid 2>/dev/null
